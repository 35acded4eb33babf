/*
 * Start looks up the two handlers in the bound table once, and the engine callbacks then call them
 * with the table first. A handler the table lacks stays null and its event is skipped.
 */
using NLua;

namespace Host.Scripting.Support.ScriptBehaviour;

/// <summary>Tells a script table when the application gains or loses focus and when it is paused or resumed.</summary>
public class ApplicationBehaviour : ScriptBehaviour<ApplicationBehaviour>
{
    public Action<LuaTable, bool>? luaOnApplicationFocus;
    public Action<LuaTable, bool>? luaOnApplicationPause;

    public void OnDispose()
    {
        // Events arriving after this do nothing; the table reference in self is kept.
        luaOnApplicationFocus = null;
        luaOnApplicationPause = null;
    }

    protected override void Start()
    {
        luaOnApplicationFocus = TableFunction<Action<LuaTable, bool>>("OnApplicationFocus");
        luaOnApplicationPause = TableFunction<Action<LuaTable, bool>>("OnApplicationPause");
    }

    /// <summary>
    /// Focus changes that come before Start has run are dropped, as the delegate is still null.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus) => luaOnApplicationFocus?.Invoke(self!, hasFocus);

    protected override void OnApplicationPause(bool paused) => luaOnApplicationPause?.Invoke(self!, paused);

    protected override void OnDestroy() => OnDispose();
}
