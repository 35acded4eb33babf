using System.Reflection;
using KeraLua;
using NLua;
using NLua.Exceptions;
using LuaState = KeraLua.Lua;

namespace LuaBinding;

/// <summary>
/// NLua's metamethods and <c>luanet</c> helpers raise their Lua errors from host frames, which can crash the process
/// when a collection runs meanwhile. Each of NLua's callbacks is an inner step that only leaves its error on the
/// stack, followed by the raise; these host functions run the inner step alone and return true and its results, or
/// false and the error, so that the Lua wrappers made by <see cref="LuaEnv"/> raise it from Lua.
/// </summary>
internal sealed class SafeMetamethods
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Type? TranslatorType = typeof(NLua.Lua).Assembly.GetType("NLua.ObjectTranslator");
    private static readonly MethodInfo? MatchOperator = typeof(MetaFunctions).GetMethod("MatchOperator", Members);
    private static readonly Func<ObjectTranslator, LuaState, int, object?>? GetObject =
        typeof(ObjectTranslator).GetMethod("GetObject", Members, [typeof(LuaState), typeof(int)])
            ?.CreateDelegate<Func<ObjectTranslator, LuaState, int, object?>>();
    // Reads NLua's own userdata directly, without the general conversion's tries of every kind of value.
    private static readonly Func<ObjectTranslator, LuaState, int, object?>? GetRawObject =
        typeof(ObjectTranslator).GetMethod("GetRawNetObject", Members, [typeof(LuaState), typeof(int)])
            ?.CreateDelegate<Func<ObjectTranslator, LuaState, int, object?>>();

    private static readonly Action<ObjectTranslator, LuaState, object?>? PushObject =
        typeof(ObjectTranslator).GetMethod("Push", Members, [typeof(LuaState), typeof(object)])
            ?.CreateDelegate<Action<ObjectTranslator, LuaState, object?>>();
    private static readonly Type? WrapperType = typeof(NLua.Lua).Assembly.GetType("NLua.Method.LuaMethodWrapper");
    private static readonly FieldInfo? WrapperMembers = WrapperType?.GetField("_members", Members);
    private static readonly FieldInfo? WrapperMethod = WrapperType?.GetField("_method", Members);
    private static readonly FieldInfo? WrapperName = WrapperType?.GetField("_methodName", Members);
    private static readonly Type? EventHandlerType = typeof(NLua.Lua).Assembly.GetType("NLua.Method.RegisterEventHandler");
    private static readonly FieldInfo? EventInfoField = EventHandlerType?.GetField("_eventInfo", Members);
    private static readonly FieldInfo? PendingEvents = EventHandlerType?.GetField("_pendingEvents", Members);
    private static readonly MethodInfo? ForgetPending = PendingEvents?.FieldType.GetMethod("Remove", Members, [typeof(Delegate)]);

    // Lua event name -> the host operator NLua matches for it.
    private static readonly (string Event, string Operator)[] Operators =
    [
        ("__add", "op_Addition"), ("__sub", "op_Subtraction"), ("__mul", "op_Multiply"), ("__div", "op_Division"),
        ("__mod", "op_Modulus"), ("__eq", "op_Equality"), ("__lt", "op_LessThan"), ("__le", "op_LessThanOrEqual"),
    ];

    private readonly ObjectTranslator? translator;
    private readonly object? metaFunctions;
    // Registry reference to the function that marks a failed host-function call: no script or host value can be
    // it, and comparing with a function runs no metamethod.
    private int callFailed;
    // Registry reference to the table of guarded object metamethods, by event name.
    private int objectEvents;
    private LuaState? main;

    private readonly LuaEnv env;

    public SafeMetamethods(ObjectTranslator? translator, LuaEnv env)
    {
        this.translator = translator;
        this.env = env;
        metaFunctions = translator == null ? null
            : TranslatorType!.GetProperty("MetaFunctionsInstance", Members)?.GetValue(translator);
    }

    /// <summary>
    /// Pushes a table of the safe host functions by the names the bootstrap chunk uses. A step this version of NLua
    /// does not have is left out, and its metamethod keeps NLua's own.
    /// </summary>
    public void PushTable(LuaState state, Func<KeraLua.LuaFunction, KeraLua.LuaFunction> pin)
    {
        main = state;
        state.CreateTable(0, 24);
        if (GetObject == null || translator == null)
            return;
        void Add(string name, Func<LuaState, int>? step, bool member = false)
        {
            if (step == null)
                return;
            state.PushCFunction(pin(Guard(step, member)));
            state.SetField(-2, name);
        }
        Add("index", Step(metaFunctions, "GetMethodInternal"), member: true);
        Add("newindex", CheckedWrite(Step(metaFunctions, "SetFieldOrPropertyInternal"), isStatic: false), member: true);
        Add("baseindex", Step(metaFunctions, "GetBaseMethodInternal"), member: true);
        Add("classindex", Step(metaFunctions, "GetClassMethodInternal"), member: true);
        Add("classnewindex", CheckedWrite(Step(metaFunctions, "SetClassFieldOrPropertyInternal"), isStatic: true), member: true);
        Add("construct", Step(metaFunctions, "CallConstructorInternal"));
        Add("calldelegate", Step(metaFunctions, "CallDelegateInternal"));
        Add("__unm", Unary(typeof(MetaFunctions).GetMethod("UnaryNegationLua", Members, [typeof(LuaState), TranslatorType!])));
        foreach (var (name, op) in Operators)
            Add(name, Binary(op));
        foreach (var name in new[] { "load_assembly", "import_type", "make_object", "free_object", "get_method_bysig", "get_constructor_bysig" })
            Add(name, Step(translator, Helper(name)));
        state.LoadString("");
        state.PushCopy(-1);
        callFailed = state.Ref(LuaRegistry.Index);
        state.SetField(-2, "callfailed");
        state.PushCFunction(pin(CallFunctionValue));
        state.SetField(-2, "call");
    }

    internal void UseObjectEvents(int reference) => objectEvents = reference;

    /// <summary>
    /// Gives the metatable of the object at <paramref name="index"/> (absolute) the guarded metamethods, the first
    /// time an object of its type is pushed: NLua fills a new type's metatable with its own, which raise from host
    /// frames. A patched metatable carries the mark <c>[0] = true</c>. Raw reads and writes only.
    /// </summary>
    internal void GuardObject(LuaState state, int index)
    {
        if (objectEvents == 0 || state.Type(index) != LuaType.UserData || !state.GetMetaTable(index))
            return;
        bool guarded = state.RawGetInteger(-1, 0) != LuaType.Nil;
        state.Pop(1);
        if (!guarded)
            Patch(state);
        state.Pop(1);
    }

    // The metatable is on top; the same replacements as the bootstrap's patch of the types made before it ran.
    private void Patch(LuaState state)
    {
        state.CheckStack(4);
        int metatable = state.GetTop();
        state.RawGetInteger(LuaRegistry.Index, objectEvents);
        int events = state.GetTop();
        state.PushNil();
        while (state.Next(events))
        {
            state.PushCopy(-2);
            bool present = state.RawGet(metatable) != LuaType.Nil;
            state.Pop(1);
            if (present)
            {
                state.PushCopy(-2);
                state.Insert(-2);
                state.RawSet(metatable);
            }
            else
            {
                state.Pop(1);
            }
        }
        state.Pop(1);
        state.PushBoolean(true);
        state.RawSetInteger(metatable, 0);
    }

    /// <summary>Guards every object among the <paramref name="count"/> values on top of the stack.</summary>
    private void GuardResults(LuaState state, int count)
    {
        int top = state.GetTop();
        for (int i = top - count + 1; i <= top; i++)
            GuardObject(state, i);
    }

    /// <summary>
    /// An assignment (object or type, name, value) as scripts may make it: a member scripts may not write is refused,
    /// a script function for a delegate member becomes the environment's delegate, and a Lua table for an array or
    /// list member becomes one; a table for a member of another type is an error rather than the nothing NLua would
    /// write.
    /// </summary>
    private Func<LuaState, int>? CheckedWrite(Func<LuaState, int>? step, bool isStatic) => step == null ? null : state =>
    {
        if (state.Type(2) == LuaType.String && ValueAt(state, 1) is { } target)
        {
            var type = target is ProxyType proxy ? proxy.UnderlyingSystemType : target.GetType();
            string name = state.ToString(2, false)!;
            var member = MemberWrites.Of(type, name, isStatic);
            if (member.ReadOnly)
            {
                state.PushString($"'{name}' is read-only in {type.Name}");
                return -1;
            }
            if (member.Type is { } delegateType && state.Type(3) == LuaType.Function
                && typeof(Delegate).IsAssignableFrom(delegateType) && !delegateType.IsAbstract
                && ValueAt(state, 3) is NLua.LuaFunction script)
            {
                // As for a delegate parameter: the environment's own delegate, counted and thread-checked.
                PushObject!(translator!, state, env.Delegates.Get(script, delegateType));
                GuardObject(state, state.GetTop());
                state.Replace(3);
            }
            if (member.Type is { } memberType && state.Type(3) == LuaType.Table && !LuaSequences.TakesTable(memberType))
            {
                if (!LuaSequences.IsSequenceType(memberType))
                {
                    state.PushString($"a table does not convert to {memberType.Name} for '{name}' in {type.Name}");
                    return -1;
                }
                ReplaceWithSequence(state, 3, memberType);
            }
        }
        return step(state);
    };

    private void ReplaceWithSequence(LuaState state, int index, Type type)
    {
        if (ValueAt(state, index) is not LuaTable table)
            return;
        object sequence;
        using (table)
            sequence = LuaSequences.Convert(env, table, type);
        PushObject!(translator!, state, sequence);
        GuardObject(state, state.GetTop());
        state.Replace(index);
    }

    private static string Helper(string name) => name switch
    {
        "load_assembly" => "LoadAssemblyInternal",
        "import_type" => "ImportTypeInternal",
        "make_object" => "RegisterTableInternal",
        "free_object" => "UnregisterTableInternal",
        "get_method_bysig" => "GetMethodSignatureInternal",
        _ => "GetConstructorSignatureInternal",
    };

    private static Func<LuaState, int>? Step(object? target, string method) =>
        target?.GetType().GetMethod(method, Members, [typeof(LuaState)]) is { } info && info.ReturnType == typeof(int)
            ? info.CreateDelegate<Func<LuaState, int>>(target)
            : null;

    private Func<LuaState, int>? Binary(string op) => MatchOperator == null
        ? null
        : state => (int)MatchOperator.Invoke(null, [state, op, translator])!;

    private Func<LuaState, int>? Unary(MethodInfo? negate) => negate == null
        ? null
        : state => (int)negate.Invoke(null, [state, translator])!;

    /// <summary>
    /// The __call of NLua's host-function values, whose first argument is the function value. Method calls are the
    /// most frequent host calls, so this one has its own protocol, cheaper than the general one: the results as they
    /// are on success, or the failure mark and the error, for its wrapper to raise.
    /// </summary>
    private int CallFunctionValue(IntPtr statePointer)
    {
        var state = LuaState.FromIntPtr(statePointer);
        try
        {
            if (FunctionAt(state) is not KeraLua.LuaFunction function)
                throw new LuaArgumentException("host function expected");
            state.Remove(1);
            var added = ConvertFunctionArguments(state, function);
            int mainTop = MainTop(statePointer);
            int results = function(statePointer);
            HostCallArguments.Release(function);
            if (added.Event != null && PendingEvents?.GetValue(added.Event) is { } pending)
                ForgetPending?.Invoke(pending, [added.Handler]);
            if (MovedFromMain(state, mainTop))
                results = 1;
            if (results >= 0 && (results == 0 || !TakeHostError(state, false)))
            {
                GuardResults(state, results);
                return results;
            }
        }
        catch (Exception e)
        {
            state.SetTop(0);
            state.PushString(SafeFunction.Describe(e));
        }
        state.CheckStack(1);
        state.RawGetInteger(LuaRegistry.Index, callFailed);
        state.Insert(-2);
        return 2;
    }

    /// <summary>
    /// A script function passed where the host method takes a delegate becomes this environment's delegate for it
    /// (NLua would make a new one of its own every time): the same function gives the same delegate, so
    /// <c>remove_X(f)</c> finds what <c>add_X(f)</c> added, the environment counts it among its holders, and a call
    /// from another thread waits for the main thread. An event's <c>Add</c>/<c>Remove</c> take it the same way.
    /// </summary>
    /// <remarks>
    /// NLua's event <c>Add</c> also keeps every handler in a list of its own until the interpreter closes, which
    /// would hold the script function for ever: the handler added to an event is returned so that the caller takes
    /// it off that list again (the event itself keeps it, as it should).
    /// </remarks>
    private (object? Event, Delegate? Handler) ConvertFunctionArguments(LuaState state, KeraLua.LuaFunction function)
    {
        if (PushObject == null || function.Target is not { } wrapper || wrapper.GetType() != WrapperType)
            return default;
        (object? Event, Delegate? Handler) added = default;
        int count = state.GetTop();
        for (int i = 1; i <= count; i++)
        {
            var kind = state.Type(i);
            if (kind == LuaType.Table)
            {
                if (SequenceParameter(wrapper, i, count) is { } sequenceType)
                    ReplaceWithSequence(state, i, sequenceType);
                continue;
            }
            if (kind != LuaType.Function)
                continue;
            if (DelegateParameter(state, wrapper, i, count) is not { } type || ValueAt(state, i) is not NLua.LuaFunction script)
                continue;
            var handler = env.Delegates.Get(script, type);
            PushObject(translator!, state, handler);
            GuardObject(state, state.GetTop());
            state.Replace(i);
            if (ValueAt(state, 1) is { } target && target.GetType() == EventHandlerType)
                added = (target, handler);
        }
        return added;
    }

    // The one delegate type the wrapper's methods take at argument i of count, or null when none or several do.
    private Type? DelegateParameter(LuaState state, object wrapper, int i, int count)
    {
        string? name = WrapperName?.GetValue(wrapper) as string;
        if (EventInfoField != null && name is "Add" or "Remove" && state.Type(1) == LuaType.UserData
            && ValueAt(state, 1) is { } target && target.GetType() == EventHandlerType)
        {
            return i == 2 ? (EventInfoField.GetValue(target) as EventInfo)?.EventHandlerType : null;
        }
        Type? found = null;
        foreach (var type in ParameterTypesAt(wrapper, i, count))
        {
            if (!typeof(Delegate).IsAssignableFrom(type) || type.IsAbstract)
                continue;
            if (found != null && found != type)
                return null;
            found = type;
        }
        return found;
    }

    // The one array or list type the wrapper's methods take at argument i of count; none when one of them takes
    // the table as it is, or when they differ.
    private static Type? SequenceParameter(object wrapper, int i, int count)
    {
        Type? found = null;
        foreach (var type in ParameterTypesAt(wrapper, i, count))
        {
            if (LuaSequences.TakesTable(type) || found != null && found != type)
                return null;
            if (LuaSequences.IsSequenceType(type))
                found = type;
        }
        return found;
    }

    // The parameter types the wrapper's methods of a fitting arity have at argument i of count.
    private static IEnumerable<Type> ParameterTypesAt(object wrapper, int i, int count)
    {
        var methods = WrapperMethod?.GetValue(wrapper) is MethodBase single ? [single]
            : WrapperMembers?.GetValue(wrapper) as MethodBase[] ?? [];
        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            // Called with the object first (obj:M(...)) or without it (Type.M(...)).
            int position = i - 1 - (method.IsStatic || parameters.Length == count ? 0 : 1);
            if (position < 0 || position >= parameters.Length || parameters.Length != count - (i - 1 - position))
                continue;
            var type = parameters[position].ParameterType;
            yield return type.IsByRef ? type.GetElementType()! : type;
        }
    }

    // NLua leaves the exception of a method or delegate on the main stack even when the call runs in a coroutine,
    // where the step would report success: the guards move it over to the coroutine's stack.
    private int MainTop(IntPtr statePointer) => statePointer == main!.Handle ? -1 : main.GetTop();

    private bool MovedFromMain(LuaState state, int mainTop)
    {
        if (mainTop < 0 || main!.GetTop() <= mainTop)
            return false;
        state.CheckStack(1);
        main.XMove(state, 1);
        main.SetTop(mainTop);
        return true;
    }

    private object? FunctionAt(LuaState state)
    {
        // Only a full userdata can be read raw (a light one would be followed as a pointer).
        if (GetRawObject == null || state.Type(1) != LuaType.UserData)
            return ValueAt(state, 1);
        try
        {
            return GetRawObject(translator!, state, 1);
        }
        catch (KeyNotFoundException)
        {
            return null; // a userdata NLua did not make
        }
    }

    /// <summary>
    /// Runs a step under the failure protocol; <paramref name="member"/> marks a member access, whose own messages
    /// name the member but not the type, so the type is added.
    /// </summary>
    private KeraLua.LuaFunction Guard(Func<LuaState, int> step, bool member) => statePointer =>
    {
        var state = LuaState.FromIntPtr(statePointer);
        try
        {
            int before = state.GetTop();
            int mainTop = MainTop(statePointer);
            int results = step(state);
            if (MovedFromMain(state, mainTop))
                results = 1;
            if (member && results > 0 && state.GetTop() - before > results && IsScriptError(state, -(results + 1)))
            {
                // A getter that threw: NLua leaves its error beneath a nil result and would report success.
                state.SetTop(-(results + 1));
            }
            if (results < 0 || results > 0 && TakeHostError(state, member))
            {
                state.PushBoolean(false);
                state.Insert(-2);
                return 2;
            }
            GuardResults(state, results);
            state.CheckStack(1);
            state.PushBoolean(true);
            state.Insert(-(results + 1));
            return results + 1;
        }
        catch (Exception e)
        {
            state.SetTop(0);
            state.PushBoolean(false);
            state.PushString(SafeFunction.Describe(e));
            return 2;
        }
    };

    /// <summary>
    /// True when the step left an error on top. The error of a member access becomes a message naming the member's
    /// type (and, for a member that threw, the member and the host exception), so the wrapper's <c>error</c> adds the
    /// script's position; an error NLua made from its own message becomes that message; any other error, carrying a
    /// host exception, stays as it is for the host to see its cause.
    /// </summary>
    private bool TakeHostError(LuaState state, bool member)
    {
        if (!IsScriptError(state, -1))
            return false;
        var error = (LuaScriptException)ValueAt(state, -1)!;
        string? message = error.InnerException == null ? error.Message : null;
        if (member)
        {
            // The steps leave their arguments in place: the object or type first, then the member's name.
            var target = ValueAt(state, 1);
            var type = target is ProxyType proxy ? proxy.UnderlyingSystemType : target?.GetType();
            string typeName = type?.Name ?? "nil";
            if (error.InnerException is { } cause)
                message = $"{typeName}.{state.ToString(2, false)}: {cause.GetType().Name}: {cause.Message}";
            else if (!message!.Contains(typeName))
                message = $"{message} in {typeName}";
        }
        if (message != null)
        {
            state.Pop(1);
            state.PushString(message);
        }
        else if (PushObject != null)
        {
            state.Pop(1);
            PushObject(translator!, state, HostError(state, error.InnerException!));
            GuardObject(state, state.GetTop());
        }
        return true;
    }

    // Level 1 is the Lua wrapper that raises the error; level 2 is the script that called it. A script error that
    // came back through a host frame already has its position.
    private static LuaHostException HostError(LuaState state, Exception cause)
    {
        if (cause is LuaException or LuaHostException)
            return new LuaHostException(cause.Message, cause);
        state.Where(2);
        string where = state.ToString(-1, false) ?? "";
        state.Pop(1);
        return new LuaHostException($"{where}{cause.GetType().Name}: {cause.Message}", cause);
    }

    private bool IsScriptError(LuaState state, int index)
    {
        return state.Type(index) == LuaType.UserData && ValueAt(state, index) is LuaScriptException;
    }

    private object? ValueAt(LuaState state, int index) => GetObject!(translator!, state, index);

    /// <summary>
    /// The value at <paramref name="index"/> of the stack a callback runs on, converted as NLua converts it. A
    /// callback may run in a coroutine, whose stack is not the main one that <see cref="NLua.Lua.Pop"/> reads.
    /// </summary>
    internal static bool TryRead(ObjectTranslator translator, LuaState state, int index, out object? value)
    {
        value = GetObject?.Invoke(translator, state, index);
        return GetObject != null;
    }
}
