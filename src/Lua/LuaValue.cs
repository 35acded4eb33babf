/*
 * Turns a value that came back from Lua into the type a host signature asks for, settling void and
 * nil first, then a value that already fits, then enums, then general IConvertible conversion. A
 * value that no branch takes ends in a LuaArgumentException worded through Describe. ToType
 * separately resolves a type a script passes, with FindType as its last resort for names.
 */
using System.Globalization;
using NLua;

namespace LuaBinding;

/// <summary>Converts values coming back from Lua to the host types that delegates and slots declare.</summary>
public static class LuaValue
{
    public static object? ChangeType(object? value, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsByRef)
            type = type.GetElementType()!;
        // Must precede the nil case: void counts as a value type, and Activator cannot create one.
        if (type == typeof(void))
            return null;
        // Nil becomes the default of a plain value type (0 for int), but null for a reference type
        // or int?.
        if (value == null)
            return type.IsValueType && Nullable.GetUnderlyingType(type) == null ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value))
            return value;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum)
        {
            if (value is string name && Enum.TryParse(target, name, out var parsed))
                return parsed;
            // Fractions round half to even, so 2.5 gives member 2; the number need not match a
            // declared member.
            if (value is long or double)
                return Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
        else if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target) && target != typeof(object))
        {
            try
            {
                // Narrowing is range-checked: 300 for a byte overflows and is rethrown below as a
                // LuaArgumentException.
                return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                throw new LuaArgumentException($"cannot convert {Describe(value)} to {target.Name}: {e.Message}");
            }
        }
        throw new LuaArgumentException($"cannot convert {Describe(value)} to {target.Name}");
    }

    /// <summary>Accepts a host type as scripts pass it: a type, NLua's type wrapper, or a type name.</summary>
    public static Type ToType(object? value) => value switch
    {
        Type type => type,
        ProxyType proxy => proxy.UnderlyingSystemType,
        string name => Type.GetType(name) ?? FindType(name) ?? throw new LuaArgumentException($"unknown type '{name}'"),
        null => throw new LuaArgumentException("type expected, got nil"),
        _ => throw new LuaArgumentException($"type expected, got {value.GetType().Name}"),
    };

    internal static string Describe(object? value) =>
        value == null ? "nil" : string.Create(CultureInfo.InvariantCulture, $"{value} ({value.GetType().Name})");

    private static Type? FindType(string name)
    {
        // Type.GetType with a bare name looks only in this assembly and the core library, so the
        // loaded assemblies are searched; the first match wins.
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetType(name) is { } type)
                return type;
        }
        return null;
    }
}
