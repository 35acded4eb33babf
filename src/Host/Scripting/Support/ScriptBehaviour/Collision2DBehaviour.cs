/*
 * Forwards 2D contact callbacks to functions of the same names in the bound table. Start resolves
 * them into delegates, the callbacks invoke those that were found, and destruction drops them
 * again.
 */
using Engine.Physics;
using NLua;

namespace Host.Scripting.Support.ScriptBehaviour;

/// <summary>Tells a script table about 2D contacts of its object: begin, each physics step, end.</summary>
public class Collision2DBehaviour : ScriptBehaviour<Collision2DBehaviour>, ICollision2DHandler
{
    public Action<LuaTable, Collision2D>? luaOnCollisionEnter2D;
    public Action<LuaTable, Collision2D>? luaOnCollisionStay2D;
    public Action<LuaTable, Collision2D>? luaOnCollisionExit2D;

    public void OnDispose()
    {
        // Releases the delegates into the Lua environment; later contacts then find null and are
        // ignored.
        luaOnCollisionEnter2D = null;
        luaOnCollisionStay2D = null;
        luaOnCollisionExit2D = null;
    }

    /// <summary>
    /// The delegate is set only when TableFunction had a table to search, which is what the
    /// null-forgiving self relies on.
    /// </summary>
    public void OnCollisionEnter2D(Collision2D collision) => luaOnCollisionEnter2D?.Invoke(self!, collision);

    public void OnCollisionStay2D(Collision2D collision) => luaOnCollisionStay2D?.Invoke(self!, collision);

    public void OnCollisionExit2D(Collision2D collision) => luaOnCollisionExit2D?.Invoke(self!, collision);

    protected override void Start()
    {
        // Looked up here and not in Bind, because Bind assigns self only after AddComponent has
        // returned.
        luaOnCollisionEnter2D = TableFunction<Action<LuaTable, Collision2D>>("OnCollisionEnter2D");
        luaOnCollisionStay2D = TableFunction<Action<LuaTable, Collision2D>>("OnCollisionStay2D");
        luaOnCollisionExit2D = TableFunction<Action<LuaTable, Collision2D>>("OnCollisionExit2D");
    }

    protected override void OnDestroy() => OnDispose();
}
