/*
 * Forwards 3D contact callbacks to the bound script table. Start caches one delegate per event, so
 * a contact that lasts many physics steps costs no lookup by name each time; OnDispose clears the
 * cache when the component is destroyed.
 */
using Engine.Physics;
using NLua;

namespace Host.Scripting.Support.ScriptBehaviour;

/// <summary>Tells a script table about 3D contacts of its object: begin, each physics step, end.</summary>
public class CollisionBehaviour : ScriptBehaviour<CollisionBehaviour>, ICollisionHandler
{
    public Action<LuaTable, Collision>? luaOnCollisionEnter;
    public Action<LuaTable, Collision>? luaOnCollisionStay;
    public Action<LuaTable, Collision>? luaOnCollisionExit;

    /// <summary>
    /// Can be called before destruction to stop forwarding early; a second call only sets null
    /// again.
    /// </summary>
    public void OnDispose()
    {
        luaOnCollisionEnter = null;
        luaOnCollisionStay = null;
        luaOnCollisionExit = null;
    }

    public void OnCollisionEnter(Collision collision) => luaOnCollisionEnter?.Invoke(self!, collision);

    public void OnCollisionStay(Collision collision) => luaOnCollisionStay?.Invoke(self!, collision);

    public void OnCollisionExit(Collision collision) => luaOnCollisionExit?.Invoke(self!, collision);

    protected override void Start()
    {
        // A name missing from the table gives null, so a script may define just the contact
        // functions it needs.
        luaOnCollisionEnter = TableFunction<Action<LuaTable, Collision>>("OnCollisionEnter");
        luaOnCollisionStay = TableFunction<Action<LuaTable, Collision>>("OnCollisionStay");
        luaOnCollisionExit = TableFunction<Action<LuaTable, Collision>>("OnCollisionExit");
    }

    protected override void OnDestroy() => OnDispose();
}
