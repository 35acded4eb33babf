using System.Runtime.InteropServices;

namespace LuaBinding;

/// <summary>
/// The Lua API calls of the per-frame path, declared here so that the cheap ones skip the runtime's GC transition:
/// each of them only moves a value on the stack, never runs Lua code, never allocates and never raises (raw reads
/// of the registry, numbers, popping plain values). <c>lua_pcallk</c> runs scripts and keeps the transition.
/// </summary>
internal static class LuaNative
{
    private const string Library = "lua54";

    /// <summary>LUA_REGISTRYINDEX of Lua 5.4.</summary>
    public const int RegistryIndex = -1000000 - 1000;

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr state, int index, long n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr state, double n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern void lua_settop(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcallk(IntPtr state, int argCount, int results, int handler, IntPtr context, IntPtr continuation);
}
