namespace Host.Common;

/// <summary>Base of the per-type object pools, with the registry of every pool made.</summary>
public abstract class ObjPoolBase
{
    /// <summary>Every pool made since the last clean-up; also its own lock.</summary>
    protected static readonly List<ObjPoolBase> instanceList = [];

    public abstract void Release(object obj);

    public abstract void Dispose();

    /// <summary>Disposes and forgets the registered pools; each pool and its idle objects stay reachable through its type.</summary>
    public static void Cleanup()
    {
        lock (instanceList)
        {
            foreach (var pool in instanceList)
                pool.Dispose();
            instanceList.Clear();
        }
    }
}
