namespace Host.Common;

/// <summary>The one pool of idle <typeparamref name="T"/> objects; objects come back as they were left, not reset.</summary>
public sealed class ObjPool<T> : ObjPoolBase
    where T : new()
{
    public const int POOL_SIZE_LIMIT = 1000;

    // Idle objects, oldest first; also this pool's lock.
    private readonly Queue<T> pool = new(32);

    public static ObjPool<T>? instance { get; private set; }

    public static T Get()
    {
        ObjPool<T> owner;
        lock (instanceList)
        {
            if (instance == null)
            {
                instance = new ObjPool<T>();
                instanceList.Add(instance);
            }
            owner = instance;
        }
        lock (owner.pool)
        {
            if (owner.pool.Count > 0)
                return owner.pool.Dequeue();
        }
        return new T();
    }

    public override void Release(object obj)
    {
        var item = (T)obj;
        lock (pool)
        {
            if (pool.Count < POOL_SIZE_LIMIT)
                pool.Enqueue(item);
        }
    }

    public override void Dispose()
    {
    }
}
