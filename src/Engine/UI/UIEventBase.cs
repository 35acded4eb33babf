using System.Reflection;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// An event of a UI component: stored listeners (from templates) run first, in order, then the listeners added
/// in code. A failing listener is logged and the others still run.
/// </summary>
public abstract class UIEventBase
{
    private readonly Dictionary<(Type, string, PersistentArgument), MethodInfo?> resolved = [];

    /// <summary>The listeners stored with the template.</summary>
    public List<PersistentCall> PersistentCalls { get; set; } = [];

    /// <summary>The argument type of the event, or null for an event without one.</summary>
    protected abstract Type? ArgumentType { get; }

    public int GetPersistentEventCount() => PersistentCalls.Count;

    /// <summary>Copies the stored listeners into this event for a copied hierarchy.</summary>
    public void CopyPersistentCalls(UIEventBase source, CloneMap map)
    {
        PersistentCalls.Clear();
        foreach (var call in source.PersistentCalls) PersistentCalls.Add(call.CloneFor(map));
    }

    protected void InvokePersistent(object? argument)
    {
        foreach (var call in PersistentCalls)
        {
            if (call.Target is null || call.Target == null) continue;
            var method = Resolve(call);
            if (method == null)
            {
                Debug.LogWarning($"stored listener {call.Target.GetType().Name}.{call.MethodName} has no matching public method");
                continue;
            }
            object?[] args = method.GetParameters().Length == 0 ? [] : [ArgumentOf(call, argument)];
            Guard(() => method.Invoke(call.Target, args));
        }
    }

    protected static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static object? ArgumentOf(PersistentCall call, object? argument) => call.Mode switch
    {
        PersistentArgument.Int => call.IntArgument,
        PersistentArgument.Float => call.FloatArgument,
        PersistentArgument.String => call.StringArgument,
        PersistentArgument.Bool => call.BoolArgument,
        PersistentArgument.Object => call.ObjectArgument,
        _ => argument,
    };

    // Only public instance methods of engine-object types, taking nothing or the one argument the mode gives:
    // stored data names a method, it never picks a type or reaches static or non-public code.
    private MethodInfo? Resolve(PersistentCall call)
    {
        var type = call.Target!.GetType();
        var key = (type, call.MethodName, call.Mode);
        if (resolved.TryGetValue(key, out var known)) return known;
        Type? parameter = call.Mode switch
        {
            PersistentArgument.Void => null,
            PersistentArgument.Int => typeof(int),
            PersistentArgument.Float => typeof(float),
            PersistentArgument.String => typeof(string),
            PersistentArgument.Bool => typeof(bool),
            PersistentArgument.Object => call.ObjectArgument?.GetType() ?? typeof(EngineObject),
            _ => ArgumentType,
        };
        MethodInfo? found = null;
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (method.Name != call.MethodName || method.IsGenericMethodDefinition || method.DeclaringType == typeof(object)) continue;
            if (!typeof(EngineObject).IsAssignableFrom(method.DeclaringType)) continue;
            var ps = method.GetParameters();
            if (parameter == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(parameter))
            {
                found = method;
                break;
            }
        }
        resolved[key] = found;
        return found;
    }
}
