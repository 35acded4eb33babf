using KeraLua;

namespace LuaBinding;

/// <summary>
/// A global function held by a registry reference and called through the raw state with number arguments: the
/// per-frame path, without the generic call's argument boxing and result conversion. Errors throw
/// <see cref="LuaException"/>.
/// </summary>
/// <remarks>
/// A call is the few native calls a C program makes for it: the function from the registry, the numbers and
/// <c>lua_pcall</c> with the message handler kept at the bottom of the stack (a nested call pushes and pops its own).
/// </remarks>
public sealed class LuaFastFunction : IDisposable
{
    private readonly LuaEnv env;
    private readonly IntPtr state;
    private readonly int traceback;
    private int reference;

    internal LuaFastFunction(LuaEnv env, int reference)
    {
        this.env = env;
        this.reference = reference;
        state = env.State.Handle;
        traceback = env.TracebackReference;
        env.Delegates.Track();
    }

    ~LuaFastFunction()
    {
        if (reference != 0)
            env.Delegates.Dropped(reference);
    }

    public void Call() => Finish(0, Prepare());

    public void Call(double a)
    {
        bool bottom = Prepare();
        LuaNative.lua_pushnumber(state, a);
        Finish(1, bottom);
    }

    public void Call(double a, double b)
    {
        bool bottom = Prepare();
        LuaNative.lua_pushnumber(state, a);
        LuaNative.lua_pushnumber(state, b);
        Finish(2, bottom);
    }

    /// <summary>Releases the reference; the environment no longer counts this handle.</summary>
    public void Dispose()
    {
        if (reference == 0)
            return;
        if (!env.IsDisposed)
            env.Delegates.Release(reference);
        reference = 0;
        env.Delegates.Dropped(0);
        GC.SuppressFinalize(this);
    }

    // Pushes the function, above its own message handler unless the call is made at the top level, where the one
    // at the bottom of the stack serves. Called between script runs, where the stack has room for these few slots.
    private bool Prepare()
    {
        ObjectDisposedException.ThrowIf(reference == 0, this);
        env.ThrowIfDisposed();
        bool bottom = env.AtTopLevel;
        env.Enter();
        if (!bottom)
            _ = LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, traceback);
        _ = LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, reference);
        return bottom;
    }

    private void Finish(int argCount, bool bottom)
    {
        var status = (LuaStatus)LuaNative.lua_pcallk(state, argCount, 0, bottom ? LuaEnv.BottomHandler : -(argCount + 2), 0, 0);
        env.Leave();
        if (status == LuaStatus.OK)
        {
            if (!bottom)
                LuaNative.lua_settop(state, -2);
            return;
        }
        throw env.TakeError(env.State.GetTop() - (bottom ? 1 : 2));
    }
}
