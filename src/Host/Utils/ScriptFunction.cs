using Host.Scripting;
using NLua;

namespace Host.Utils;

/// <summary>Finds and calls the functions of a bound script table in the Lua host's environment.</summary>
internal static class ScriptFunction
{
    /// <summary>The table's function of that name (found through metatables), or null.</summary>
    public static LuaFunction? Find(LuaTable? table, string name)
    {
        var env = LuaManager.Instance.GetLuaEnv();
        if (table == null || env == null || env.IsDisposed)
            return null;
        return env.Index(table, name) as LuaFunction;
    }

    /// <summary>
    /// Calls the function and returns its results; nothing when there is no function or no environment. A script
    /// error is raised to the caller (the event system logs it per event).
    /// </summary>
    public static object?[] Call(LuaFunction? function, params object?[] args)
    {
        var env = LuaManager.Instance.GetLuaEnv();
        if (function == null || env == null || env.IsDisposed)
            return [];
        return env.Call(function, args);
    }
}
