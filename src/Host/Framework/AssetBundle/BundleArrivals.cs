using System.Runtime.InteropServices;

namespace AssetBundles;

/// <summary>
/// Which bundle loads wait for which bundle. An arriving bundle tells exactly the loads that wait for it, so no
/// load looks at every name it waits for on every frame (with thousands of bundles that look-up was the pump's
/// cost). Entries of loads disposed or reused since they asked are ignored.
/// </summary>
internal sealed class BundleArrivals
{
    private readonly Dictionary<string, Waiters> waiters = new(StringComparer.Ordinal);
    private readonly Stack<List<(AssetBundleAsyncLoader Loader, int Generation)>> spare = new();

    public void Await(string name, AssetBundleAsyncLoader loader)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(waiters, name, out var exists);
        if (!exists)
        {
            entry.First = (loader, loader.Generation);
            return;
        }

        entry.More ??= spare.Count > 0 ? spare.Pop() : [];
        entry.More.Add((loader, loader.Generation));
    }

    /// <summary>The bundle has a cache entry now: each load still waiting for it takes it on its next update.</summary>
    public void Arrived(string name)
    {
        if (!waiters.Remove(name, out var entry))
            return;
        entry.First.Loader.Arrived(name, entry.First.Generation);
        if (entry.More == null)
            return;
        foreach (var (loader, generation) in entry.More)
            loader.Arrived(name, generation);
        entry.More.Clear();
        spare.Push(entry.More);
    }

    /// <summary>Whether a load that is still working waits for the bundle.</summary>
    public bool IsAwaited(string name)
    {
        if (!waiters.TryGetValue(name, out var entry))
            return false;
        if (IsWorking(entry.First))
            return true;
        if (entry.More == null)
            return false;
        foreach (var waiter in entry.More)
        {
            if (IsWorking(waiter))
                return true;
        }

        return false;
    }

    private static bool IsWorking((AssetBundleAsyncLoader Loader, int Generation) waiter) =>
        waiter.Loader.Generation == waiter.Generation && !waiter.Loader.isOver;

    // Most bundles are awaited by one load: that one is kept in the entry itself, without a list of its own.
    private struct Waiters
    {
        public (AssetBundleAsyncLoader Loader, int Generation) First;
        public List<(AssetBundleAsyncLoader Loader, int Generation)>? More;
    }
}
