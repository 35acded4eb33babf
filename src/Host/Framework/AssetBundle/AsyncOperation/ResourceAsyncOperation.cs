using System.Collections;
using Engine.Core;

namespace AssetBundles;

/// <summary>
/// A handle of a long operation of the bundle manager. It advances only when the manager's pump calls
/// <see cref="Update"/>; callers poll it (or yield it from a step sequence, which resumes on the first frame it is
/// done), read the result and dispose it, which returns it to its class's pool.
/// </summary>
public abstract class ResourceAsyncOperation : CustomYieldInstruction, IEnumerator, IDisposable
{
    public bool isDone => IsDone();

    public float progress => Progress();

    public override bool KeepWaiting => !IsDone();

    object? IEnumerator.Current => null;

    /// <summary>In its pool: a second dispose is refused (and logged) instead of pooling it twice.</summary>
    internal bool IsPooled { get; set; }

    /// <summary>Held by the manager's queue or lists, which must see it before it may be pooled.</summary>
    internal bool InPump { get; set; }

    /// <summary>Disposed by its owner while the manager still held it; the pump drops and pools it.</summary>
    internal bool DisposeRequested { get; set; }

    /// <summary>The manager whose pump updates this bundle or asset load, while it holds it.</summary>
    internal AssetBundleManager? Pump { get; set; }

    /// <summary>Due for an update on the next pump.</summary>
    internal bool Woken { get; set; }

    /// <summary>Its place in the pump's list of working handles.</summary>
    internal int PumpIndex { get; set; } = -1;

    /// <summary>Ended as a failure because its update threw; what waits on it sees no result.</summary>
    internal bool Failed { get; private set; }

    bool IEnumerator.MoveNext() => !IsDone();

    void IEnumerator.Reset()
    {
    }

    void IDisposable.Dispose()
    {
        Dispose();
        GC.SuppressFinalize(this);
    }

    public abstract void Update();

    public abstract bool IsDone();

    public abstract float Progress();

    public virtual void Dispose()
    {
    }

    /// <summary>Ends the handle as a failure, done with no result; the pump calls it when the handle's update threw.</summary>
    internal virtual void Fail(string reason) => Failed = true;

    /// <summary>Whether a dispose may go on; logs and refuses one of a handle already disposed.</summary>
    internal bool BeginDispose()
    {
        if (!IsPooled && !DisposeRequested)
            return true;
        Debug.LogWarning($"{GetType().Name} disposed twice; the second dispose is ignored");
        return false;
    }

    /// <summary>Ends a dispose: pooled now, or, while the manager holds the handle, once its pump lets it go.</summary>
    internal bool ReadyForPool()
    {
        if (!InPump)
            return true;
        DisposeRequested = true;
        Pump?.Wake(this);
        return false;
    }

    /// <summary>Marks a handle taken from its pool as working.</summary>
    internal void Reuse()
    {
        IsPooled = false;
        DisposeRequested = false;
        InPump = false;
        Failed = false;
        Pump = null;
        Woken = false;
        PumpIndex = -1;
    }
}
