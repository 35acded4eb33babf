using Engine.Core;
using LuaBinding;
using NLua;

namespace Host.Scripting.Support.ScriptBehaviour;

/// <summary>
/// Base of the components that forward engine events of their scene object to a script table, calling the table's
/// function of the event's name with the table first.
/// </summary>
public abstract class ScriptBehaviour<T> : Behaviour
    where T : ScriptBehaviour<T>, new()
{
    public LuaTable? self;

    /// <summary>Adds a new component to <paramref name="obj"/> serving <paramref name="self"/>; the table is read when the component starts.</summary>
    public static T Bind(GameObject obj, LuaTable self)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var behaviour = obj.AddComponent<T>();
        behaviour.self = self;
        return behaviour;
    }

    public static void Remove(GameObject? obj)
    {
        if (obj == null)
            return;
        foreach (var behaviour in obj.GetComponents<T>())
            Destroy(behaviour);
    }

    public static void Remove(T? behaviour)
    {
        if (behaviour != null)
            Destroy(behaviour);
    }

    /// <summary>
    /// The bound table's function <paramref name="name"/> as a delegate, or null when the table, its environment or
    /// the function is missing. The table's own environment converts it: after a restart the host's current one is
    /// another state, which must never see the old state's values.
    /// </summary>
    protected TDelegate? TableFunction<TDelegate>(string name) where TDelegate : Delegate
    {
        var env = self == null ? null : LuaEnv.Of(self);
        return env == null ? null : env.GetTableFunction<TDelegate>(self!, name);
    }
}
