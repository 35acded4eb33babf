using KeraLua;

namespace LuaBinding;

/// <summary>
/// A global function held by a registry reference and called through the raw state with number arguments: the
/// per-frame path, without the generic call's argument boxing and result conversion. Errors throw
/// <see cref="LuaException"/>.
/// </summary>
public sealed class LuaFastFunction : IDisposable
{
    private readonly LuaEnv env;
    private int reference;

    internal LuaFastFunction(LuaEnv env, int reference)
    {
        this.env = env;
        this.reference = reference;
        env.Delegates.Track();
    }

    ~LuaFastFunction()
    {
        if (reference != 0)
            env.Delegates.Dropped(reference);
    }

    public void Call()
    {
        int top = Prepare();
        Finish(top, 0);
    }

    public void Call(double a)
    {
        int top = Prepare();
        env.State.PushNumber(a);
        Finish(top, 1);
    }

    public void Call(double a, double b)
    {
        int top = Prepare();
        var state = env.State;
        state.PushNumber(a);
        state.PushNumber(b);
        Finish(top, 2);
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

    private int Prepare()
    {
        ObjectDisposedException.ThrowIf(reference == 0, this);
        env.ThrowIfDisposed();
        var state = env.State;
        // Called between script runs, where the stack always has room for these few slots.
        int top = state.GetTop();
        env.PushTraceback();
        state.RawGetInteger(LuaRegistry.Index, reference);
        return top;
    }

    private void Finish(int top, int argCount)
    {
        var state = env.State;
        if (env.ProtectedCall(argCount, 0, top) != LuaStatus.OK)
            throw env.TakeError(top);
        state.SetTop(top);
    }
}
