/*
 * Forwards pointer callbacks on the object to functions of the same names in the bound script
 * table. Start caches a delegate for each function it finds, the callbacks invoke them with the
 * table as the only argument, and OnDispose drops them when the component is destroyed.
 */
using Engine.Physics;
using NLua;

namespace Host.Scripting.Support.ScriptBehaviour;

/// <summary>Tells a script table about the pointer over its object's collider; the functions get the table only.</summary>
public class MouseBehaviour : ScriptBehaviour<MouseBehaviour>, IMouseHandler
{
    /// <summary>
    /// Null until Start has run, and afterwards if the table has no function of that name; the
    /// callbacks test for this on each call.
    /// </summary>
    public Action<LuaTable>? luaOnMouseEnter;
    public Action<LuaTable>? luaOnMouseOver;
    public Action<LuaTable>? luaOnMouseDown;
    public Action<LuaTable>? luaOnMouseDrag;
    public Action<LuaTable>? luaOnMouseUp;
    public Action<LuaTable>? luaOnMouseExit;
    public Action<LuaTable>? luaOnMouseUpAsButton;

    public void OnDispose()
    {
        luaOnMouseEnter = null;
        luaOnMouseOver = null;
        luaOnMouseDown = null;
        luaOnMouseDrag = null;
        luaOnMouseUp = null;
        luaOnMouseExit = null;
        luaOnMouseUpAsButton = null;
    }

    /// <summary>
    /// Passing the table first matches a Lua function declared with a colon, which receives it as
    /// its self.
    /// </summary>
    public void OnMouseEnter() => luaOnMouseEnter?.Invoke(self!);

    public void OnMouseOver() => luaOnMouseOver?.Invoke(self!);

    public void OnMouseDown() => luaOnMouseDown?.Invoke(self!);

    public void OnMouseDrag() => luaOnMouseDrag?.Invoke(self!);

    public void OnMouseUp() => luaOnMouseUp?.Invoke(self!);

    public void OnMouseExit() => luaOnMouseExit?.Invoke(self!);

    public void OnMouseUpAsButton() => luaOnMouseUpAsButton?.Invoke(self!);

    protected override void Start()
    {
        // The string is the name a script must use for its function; a misspelled one gives null
        // and the event is skipped without a log entry here.
        luaOnMouseEnter = TableFunction<Action<LuaTable>>("OnMouseEnter");
        luaOnMouseOver = TableFunction<Action<LuaTable>>("OnMouseOver");
        luaOnMouseDown = TableFunction<Action<LuaTable>>("OnMouseDown");
        luaOnMouseDrag = TableFunction<Action<LuaTable>>("OnMouseDrag");
        luaOnMouseUp = TableFunction<Action<LuaTable>>("OnMouseUp");
        luaOnMouseExit = TableFunction<Action<LuaTable>>("OnMouseExit");
        luaOnMouseUpAsButton = TableFunction<Action<LuaTable>>("OnMouseUpAsButton");
    }

    protected override void OnDestroy() => OnDispose();
}
