/*
 * Connects script functions to Messenger, whose eventTable keeps one combined delegate per message
 * name. A function first becomes a delegate in CreateDelegate, which needs the name in
 * MessageNameTypeMap, and is then passed to AddListener or RemoveListener. The public broadcasts
 * pack their arguments into an array for the private one, which reads the parameter types off the
 * stored delegate, converts the arguments with CastType and invokes the delegate dynamically. A
 * failure there is logged with the arguments and leaves as Messenger's signature exception.
 */
using System.Globalization;
using Host.Common;
using Host.Framework.Message;
using LuaBinding;

namespace Host.Scripting.Support;

/// <summary>
/// The message bus for scripts: which listener shape each name has, script functions turned into listeners of
/// that shape, and broadcasts whose arguments are converted to the shape's parameter types.
/// </summary>
public static class LuaMessenger
{
    /// <summary>
    /// Starts empty; CreateDelegate logs an error and returns null for a name that has not been put
    /// in.
    /// </summary>
    public static Dictionary<string, Type> MessageNameTypeMap = [];

    /// <summary>
    /// A listener of the name's registered shape; the same function gives the same listener every time, so it can
    /// be removed with a second conversion.
    /// </summary>
    public static Delegate? CreateDelegate(string eventType, NLua.LuaFunction func)
    {
        if (!MessageNameTypeMap.TryGetValue(eventType, out var type))
        {
            Logger.LogError("You should register eventType : {0} first!", eventType);
            return null;
        }
        // The function's own environment makes the delegate, since a Lua function belongs to the
        // state that created it.
        var env = LuaEnv.Of(func) ?? throw new InvalidOperationException("the function's Lua environment is gone");
        return env.Delegates.Get(func, type);
    }

    public static void AddListener(string eventType, Delegate handler)
    {
        if (Messenger.RefuseNull(eventType, handler))
            return;
        // Has to come before the combine, whose indexer read needs the key to be in the table
        // already.
        Messenger.OnListenerAdding(eventType, handler);
        Messenger.eventTable[eventType] = Delegate.Combine(Messenger.eventTable[eventType], handler);
    }

    public static void RemoveListener(string eventType, Delegate handler)
    {
        // Delegate.Remove gives null once the last listener is gone, so the name then maps to null
        // when OnListenerRemoved is called.
        if (Messenger.eventTable.TryGetValue(eventType, out var listeners))
            Messenger.eventTable[eventType] = Delegate.Remove(listeners, handler);
        Messenger.OnListenerRemoved(eventType);
    }

    /// <summary>
    /// A collection expression does not convert to object, so this binds to the private array
    /// overload and does not call itself.
    /// </summary>
    public static void Broadcast(string eventType, object? arg1) => Broadcast(eventType, [arg1]);

    public static void Broadcast(string eventType, object? arg1, object? arg2) => Broadcast(eventType, [arg1, arg2]);

    public static void Broadcast(string eventType, object? arg1, object? arg2, object? arg3) => Broadcast(eventType, [arg1, arg2, arg3]);

    /// <summary>Converts a script value to a parameter type; <paramref name="type"/> is a type as scripts pass it.</summary>
    public static object? CastType(object type, object? valueObj)
    {
        try
        {
            // Reassigned so that the catch below logs the resolved type; if ToType itself throws,
            // the type is logged as it was passed.
            type = LuaValue.ToType(type);
            var target = (Type)type;
            // Both types have TypeCode.Object and would pass unchecked below, so a mismatch, null
            // included, is raised here and logged.
            if (target == typeof(TimeSpan) || target == typeof(Guid))
            {
                return valueObj != null && valueObj.GetType() == target
                    ? valueObj
                    : throw new InvalidCastException($"{TypeOf(valueObj)} is not {target.Name}");
            }
            if (Type.GetTypeCode(target) == TypeCode.Object)
                return valueObj;
            // The invariant culture reads the text 1.5 as the same double under any locale. A
            // double 2.5 becomes the int 2, because halves round to even. A long 300 overflows a
            // byte, so it is logged and returned unconverted, and DynamicInvoke then rejects it.
            return Convert.ChangeType(valueObj, target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException or LuaArgumentException)
        {
            Logger.LogError("{0} : {1}", e.Message, string.Format(CultureInfo.InvariantCulture, "Unknow cast type : {0}, valueObj type : {1}", type, TypeOf(valueObj)));
            return valueObj;
        }
    }

    private static void Broadcast(string eventType, object?[] args)
    {
        // A name that is not in the table is ignored silently, while a name mapped to null is
        // reported as an error below.
        if (!Messenger.eventTable.TryGetValue(eventType, out var listeners))
            return;
        try
        {
            if (listeners == null)
                throw new InvalidOperationException($"no listener for event type {eventType}");
            var parameters = listeners.GetType().GetMethod("Invoke")!.GetParameters();
            if (parameters.Length >= args.Length)
            {
                // Converts in place, so the log in the catch shows the converted values. With more
                // arguments than parameters nothing is converted, and DynamicInvoke fails on the
                // count.
                for (int i = 0; i < args.Length; i++)
                    args[i] = CastType(parameters[i].ParameterType, args[i]) ?? args[i];
            }
            listeners.DynamicInvoke(args);
        }
        catch (Exception e)
        {
            // DynamicInvoke wraps an exception thrown by a listener; the inner one is logged
            // because the exception thrown below is given only the event name.
            var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
            Logger.LogError("{0}:{1}", cause.Message, Describe(args));
            throw Messenger.CreateBroadcastSignatureException(eventType);
        }
    }

    // The arguments as the listeners were given them (after conversion).
    private static string Describe(object?[] args) => args.Length switch
    {
        1 => string.Format(CultureInfo.InvariantCulture, "arg1 = {0}, typeof(arg1) = {1}", Show(args[0]), TypeOf(args[0])),
        2 => string.Format(CultureInfo.InvariantCulture, "arg1 = {0}, typeof(arg1) = {1}, arg2 = {2}, typeof(arg2) = {3}",
            Show(args[0]), TypeOf(args[0]), Show(args[1]), TypeOf(args[1])),
        _ => string.Format(CultureInfo.InvariantCulture, "arg1 = {0}, typeof(arg1) = {1}, arg2 = {2}, typeof(arg2) = {3}, arg3 = {4}, typeof(arg3) = {5}",
            Show(args[0]), TypeOf(args[0]), Show(args[1]), TypeOf(args[1]), Show(args[2]), TypeOf(args[2])),
    };

    private static string Show(object? value) => value == null ? "nil" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    private static string TypeOf(object? value) => value?.GetType().FullName ?? "nil";
}
