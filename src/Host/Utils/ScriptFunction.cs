using LuaBinding;
using NLua;

namespace Host.Utils;

/// <summary>
/// Finds and calls the functions of a bound script table, always in the table's own environment: after a restart
/// the host's current one is another state, which must never see the old state's values.
/// </summary>
internal static class ScriptFunction
{
    /// <summary>The table's function of that name (found through metatables), or null.</summary>
    public static LuaFunction? Find(LuaTable? table, string name) =>
        table != null && LuaEnv.Of(table) is { } env ? env.Index(table, name) as LuaFunction : null;

    /// <summary>
    /// Calls the function and returns its results; nothing when there is no function or its environment is gone. A
    /// script error is raised to the caller (the event system logs it per event).
    /// </summary>
    public static object?[] Call(LuaFunction? function, params object?[] args) =>
        function != null && LuaEnv.Of(function) is { } env ? env.Call(function, args) : [];
}
