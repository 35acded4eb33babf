/*
 * Forwards 3D trigger callbacks to the bound script table along with the other collider. Start
 * fetches the functions by name, each callback invokes its own if present, and OnDestroy releases
 * them through OnDispose.
 */
using Engine.Physics;
using NLua;

namespace Host.Scripting.Support.ScriptBehaviour;

/// <summary>Tells a script table about colliders entering, staying in and leaving its object's 3D trigger.</summary>
public class TriggerBehaviour : ScriptBehaviour<TriggerBehaviour>, ITriggerHandler
{
    public Action<LuaTable, Collider>? luaOnTriggerEnter;
    public Action<LuaTable, Collider>? luaOnTriggerStay;
    public Action<LuaTable, Collider>? luaOnTriggerExit;

    public void OnDispose()
    {
        luaOnTriggerEnter = null;
        luaOnTriggerStay = null;
        luaOnTriggerExit = null;
    }

    /// <summary>
    /// Does nothing before Start, after OnDispose, or when the table has no such function.
    /// </summary>
    public void OnTriggerEnter(Collider other) => luaOnTriggerEnter?.Invoke(self!, other);

    public void OnTriggerStay(Collider other) => luaOnTriggerStay?.Invoke(self!, other);

    public void OnTriggerExit(Collider other) => luaOnTriggerExit?.Invoke(self!, other);

    protected override void Start()
    {
        // TableFunction also returns null when self was never set or its environment is gone, so
        // an unbound component stays silent and does not throw.
        luaOnTriggerEnter = TableFunction<Action<LuaTable, Collider>>("OnTriggerEnter");
        luaOnTriggerStay = TableFunction<Action<LuaTable, Collider>>("OnTriggerStay");
        luaOnTriggerExit = TableFunction<Action<LuaTable, Collider>>("OnTriggerExit");
    }

    protected override void OnDestroy() => OnDispose();
}
