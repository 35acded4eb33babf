using KeraLua;

namespace LuaBinding;

/// <summary>
/// Makes host functions that are safe to call from Lua. A Lua error raised from a managed frame would long-jump over
/// it, which the runtime does not support on every platform, so the host side never raises: it returns true and its
/// results, or false and a message, and the Lua wrapper built by <see cref="LuaEnv"/> turns the failure into an error.
/// </summary>
internal static class SafeFunction
{
    /// <summary>Wraps a body that pushes its results and returns how many it pushed.</summary>
    public static LuaFunction Wrap(Func<KeraLua.Lua, int> body) => state =>
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        int top = lua.GetTop();
        try
        {
            int count = body(lua);
            lua.CheckStack(1);
            lua.PushBoolean(true);
            lua.Insert(-(count + 1));
            return count + 1;
        }
        catch (Exception e)
        {
            lua.SetTop(top);
            lua.PushBoolean(false);
            lua.PushString(Describe(e));
            return 2;
        }
    };

    internal static string Describe(Exception e) => e is LuaLoaderException or LuaArgumentException
        ? e.Message
        : $"{e.GetType().Name}: {e.Message}";
}
