using Engine.Core;
using Engine.Hotfix;
using Host.Common;
using LuaBinding;

namespace Host.Scripting.Support;

/// <summary>
/// Calls the scripts' global "Update", "LateUpdate" and "FixedUpdate" at the engine's three per-frame moments. A
/// script error is logged and the next call goes ahead as usual.
/// </summary>
[Hotfix]
public class LuaUpdater : Behaviour
{
    public LuaFastFunction? luaUpdate;
    public LuaFastFunction? luaLateUpdate;
    public LuaFastFunction? luaFixedUpdate;

    public void OnInit(LuaEnv luaEnv) => Restart(luaEnv);

    public void Restart(LuaEnv luaEnv)
    {
        // Handles of an earlier environment would keep it from being disposed.
        OnDispose();
        luaUpdate = luaEnv.GetFastFunction("Update");
        luaLateUpdate = luaEnv.GetFastFunction("LateUpdate");
        luaFixedUpdate = luaEnv.GetFastFunction("FixedUpdate");
    }

    public void OnDispose()
    {
        luaUpdate?.Dispose();
        luaLateUpdate?.Dispose();
        luaFixedUpdate?.Dispose();
        luaUpdate = null;
        luaLateUpdate = null;
        luaFixedUpdate = null;
    }

    protected override void Update()
    {
        if (luaUpdate == null)
            return;
        try
        {
            luaUpdate.Call(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
        catch (LuaException e)
        {
            Logger.LogError("luaUpdate err : " + e.Message + "\n" + e.LuaStackTrace);
        }
    }

    protected override void LateUpdate()
    {
        if (luaLateUpdate == null)
            return;
        try
        {
            luaLateUpdate.Call();
        }
        catch (LuaException e)
        {
            Logger.LogError("luaLateUpdate err : " + e.Message + "\n" + e.LuaStackTrace);
        }
    }

    protected override void FixedUpdate()
    {
        if (luaFixedUpdate == null)
            return;
        try
        {
            luaFixedUpdate.Call(Time.FixedDeltaTime);
        }
        catch (LuaException e)
        {
            Logger.LogError("luaFixedUpdate err : " + e.Message + "\n" + e.LuaStackTrace);
        }
    }

    protected override void OnDestroy() => OnDispose();
}
