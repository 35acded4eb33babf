/*
 * Lets Lua scripts add components, create arrays, close generic types and turn named methods into
 * delegates. Type arguments are resolved by LuaValue.ToType, and parameter lists by Types, which
 * accepts several shapes. The delegate methods first pick a closed Action or Callback type through
 * Make, then Bind finds the one matching method and attaches it. Bad requests end in exceptions
 * rather than null results.
 */
using System.Collections;
using System.Reflection;
using Engine.Core;
using Host.Framework.Message;
using LuaBinding;

namespace Host.Scripting.Support;

/// <summary>
/// Builds host types and delegates on a script's request. Every type argument may be a type, the binding's type
/// wrapper or a type name; lists of parameter types may be host arrays or Lua sequences.
/// </summary>
public static class LuaHelper
{
    /// <summary>
    /// Private methods can be bound too. Static methods inherited from a base class are not found,
    /// since FlattenHierarchy is not included.
    /// </summary>
    private const BindingFlags AnyMethod = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// The index is the parameter count in both arrays, and Make relies on that order; its upper
    /// limit follows from the array length.
    /// </summary>
    private static readonly Type[] Actions = [typeof(Action), typeof(Action<>), typeof(Action<,>), typeof(Action<,,>), typeof(Action<,,,>)];
    private static readonly Type[] Callbacks = [typeof(Callback), typeof(Callback<>), typeof(Callback<,>), typeof(Callback<,,>)];

    public static Component AddMissingComponent(this GameObject gameObject, object componentType)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var type = LuaValue.ToType(componentType);
        return gameObject.GetComponent(type) ?? gameObject.AddComponent(type);
    }

    public static Array CreateArrayInstance(object itemType, int itemCount) =>
        Array.CreateInstance(LuaValue.ToType(itemType), itemCount);

    /// <summary>
    /// Returns the closed type, not a list; the script has to create the instance itself.
    /// </summary>
    public static Type MakeGenericListType(object itemType) => typeof(List<>).MakeGenericType(LuaValue.ToType(itemType));

    public static Type MakeGenericDictionaryType(object keyType, object valueType) =>
        typeof(Dictionary<,>).MakeGenericType(LuaValue.ToType(keyType), LuaValue.ToType(valueType));

    /// <summary>An action type of 0 to 4 parameters; more is an error.</summary>
    public static Type MakeGenericActionType(object? paramTypes = null) => Make(Actions, Types(paramTypes), "action");

    /// <summary>A message-bus listener shape of 0 to 3 parameters; more is an error.</summary>
    public static Type MakeGenericCallbackType(object? paramTypes = null) => Make(Callbacks, Types(paramTypes), "listener");

    public static Delegate CreateActionDelegate(Type type, string methodName, object? paramTypes = null) =>
        Bind(MakeGenericActionType(paramTypes), type, null, methodName, Types(paramTypes));

    /// <summary>
    /// A script may pass a type wrapper as the target. IsType catches that and goes to the static
    /// form; otherwise the method would be sought on the wrapper's own class.
    /// </summary>
    public static Delegate CreateActionDelegate(object target, string methodName, object? paramTypes = null) =>
        IsType(target)
            ? CreateActionDelegate(LuaValue.ToType(target), methodName, paramTypes)
            : Bind(MakeGenericActionType(paramTypes), target.GetType(), target, methodName, Types(paramTypes));

    public static Delegate CreateCallbackDelegate(Type type, string methodName, object? paramTypes = null) =>
        Bind(MakeGenericCallbackType(paramTypes), type, null, methodName, Types(paramTypes));

    public static Delegate CreateCallbackDelegate(object target, string methodName, object? paramTypes = null) =>
        IsType(target)
            ? CreateCallbackDelegate(LuaValue.ToType(target), methodName, paramTypes)
            : Bind(MakeGenericCallbackType(paramTypes), target.GetType(), target, methodName, Types(paramTypes));

    private static bool IsType(object target) => target is Type or NLua.ProxyType;

    private static Type Make(Type[] family, Type[] types, string what)
    {
        if (types.Length >= family.Length)
            throw new ArgumentException($"a {what} type takes at most {family.Length - 1} parameter types, {types.Length} given");
        // Two types such as int and string pick index 2, Action<,>, and give Action<int, string>.
        // With none, the plain type is returned, since it has no parameters to close.
        return types.Length == 0 ? family[0] : family[types.Length].MakeGenericType(types);
    }

    /// <summary>
    /// Null means no parameters. A string is kept out of the list case because it is itself
    /// enumerable: "System.Int32" has to be one type name, not a run of characters.
    /// </summary>
    private static Type[] Types(object? paramTypes) => paramTypes switch
    {
        null => [],
        Type[] types => types,
        NLua.LuaTable table => Sequence(table).Select(LuaValue.ToType).ToArray(),
        IEnumerable list and not string => list.Cast<object>().Select(LuaValue.ToType).ToArray(),
        _ => [LuaValue.ToType(paramTypes)],
    };

    private static object?[] Sequence(NLua.LuaTable table) =>
        LuaEnv.Of(table)?.RawSequence(table) ?? throw new ArgumentException("the table's Lua environment is gone");

    /// <summary>
    /// With no parameter types given, the search goes by name alone. A lone method that takes an
    /// int is then found, but CreateDelegate throws because it does not fit the parameterless
    /// delegate. A method that returns a value does not fit an Action either.
    /// </summary>
    private static Delegate Bind(Type delegateType, Type owner, object? target, string methodName, Type[] paramTypes)
    {
        var candidates = owner.GetMethods(AnyMethod)
            .Where(m => m.Name == methodName)
            .Where(m => paramTypes.Length == 0 || m.GetParameters().Select(p => p.ParameterType).SequenceEqual(paramTypes))
            .ToList();
        if (candidates.Count == 0)
            throw new ArgumentException($"{owner.FullName} has no method {methodName} with those parameters");
        // Foo(int) and Foo(string) both match when no types are given, and choosing one would be a
        // guess.
        if (candidates.Count > 1)
            throw new ArgumentException($"{owner.FullName}.{methodName} is overloaded: give its parameter types");
        var method = candidates[0];
        // A static method is bound without a target, even when the caller passed an object.
        if (method.IsStatic)
            return Delegate.CreateDelegate(delegateType, method);
        // The target is null when the caller gave only a type, and an instance method cannot be
        // bound that way.
        return target == null
            ? throw new ArgumentException($"{owner.FullName}.{methodName} is an instance method: give the object, not its type")
            : Delegate.CreateDelegate(delegateType, target, method);
    }
}
