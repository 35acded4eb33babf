using Engine.UI.EventSystems;
using LuaBinding;
using NLua;

namespace Host.Utils;

/// <summary>
/// The functions of a bound script table that the UI forwarders call, as delegates of the table's own environment:
/// after a restart the host's current one is another state, which must never see the old state's values, and the
/// environment counts the delegates among its holders, so it is not closed under them.
/// </summary>
internal static class ScriptFunction
{
    /// <summary>A handler's call: the table, the event's name and its data; the answer is the handler's first result.</summary>
    public delegate object? Handler(LuaTable self, string name, BaseEventData eventData);

    /// <summary>The table's function of that name (found through metatables), or null.</summary>
    public static Handler? Find(LuaTable? table, string name) =>
        table != null && LuaEnv.Of(table) is { } env ? env.GetTableFunction<Handler>(table, name) : null;
}
