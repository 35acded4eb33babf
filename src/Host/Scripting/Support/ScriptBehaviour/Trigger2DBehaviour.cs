/*
 * Forwards 2D trigger callbacks to the bound script table, passing the table and the other
 * collider. The delegates are resolved once in Start and cleared in OnDispose, which destruction
 * also runs.
 */
using Engine.Physics;
using NLua;

namespace Host.Scripting.Support.ScriptBehaviour;

/// <summary>Tells a script table about colliders entering, staying in and leaving its object's 2D trigger.</summary>
public class Trigger2DBehaviour : ScriptBehaviour<Trigger2DBehaviour>, ITrigger2DHandler
{
    public Action<LuaTable, Collider>? luaOnTriggerEnter2D;
    public Action<LuaTable, Collider>? luaOnTriggerStay2D;
    public Action<LuaTable, Collider>? luaOnTriggerExit2D;

    public void OnDispose()
    {
        // Without these delegates the component no longer holds the script functions, and further
        // trigger events are skipped.
        luaOnTriggerEnter2D = null;
        luaOnTriggerStay2D = null;
        luaOnTriggerExit2D = null;
    }

    public void OnTriggerEnter2D(Collider other) => luaOnTriggerEnter2D?.Invoke(self!, other);

    public void OnTriggerStay2D(Collider other) => luaOnTriggerStay2D?.Invoke(self!, other);

    public void OnTriggerExit2D(Collider other) => luaOnTriggerExit2D?.Invoke(self!, other);

    protected override void Start()
    {
        // Assigning self to another table after this point does not refresh the delegates, so the
        // table has to be bound before Start runs.
        luaOnTriggerEnter2D = TableFunction<Action<LuaTable, Collider>>("OnTriggerEnter2D");
        luaOnTriggerStay2D = TableFunction<Action<LuaTable, Collider>>("OnTriggerStay2D");
        luaOnTriggerExit2D = TableFunction<Action<LuaTable, Collider>>("OnTriggerExit2D");
    }

    protected override void OnDestroy() => OnDispose();
}
