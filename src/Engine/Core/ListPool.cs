namespace Engine.Core;

/// <summary>
/// Lists lent for one walk and given back, so that code running every frame allocates none. A walk nested in
/// another (a callback that starts the same walk again) simply rents a second list. Each thread has its own.
/// </summary>
public static class ListPool<T>
{
    [ThreadStatic]
    private static Stack<List<T>>? free;

    /// <summary>An empty list in <paramref name="list"/>, returned to the pool (emptied) when the lease is disposed.</summary>
    public static Lease Rent(out List<T> list)
    {
        free ??= new Stack<List<T>>();
        list = free.Count > 0 ? free.Pop() : [];
        return new Lease(list);
    }

    public readonly struct Lease(List<T> list) : IDisposable
    {
        public void Dispose()
        {
            list.Clear();
            (free ??= new Stack<List<T>>()).Push(list);
        }
    }
}
