namespace AssetBundles;

/// <summary>
/// Which bundle loads wait for which bundle. An arriving bundle tells exactly the loads that wait for it, so no
/// load looks at every name it waits for on every frame (with thousands of bundles that look-up was the pump's
/// cost). Entries of loads disposed or reused since they asked are ignored.
/// </summary>
internal sealed class BundleArrivals
{
    private readonly Dictionary<string, List<(AssetBundleAsyncLoader Loader, int Generation)>> waiters = new(StringComparer.Ordinal);
    private readonly Stack<List<(AssetBundleAsyncLoader Loader, int Generation)>> spare = new();

    public void Await(string name, AssetBundleAsyncLoader loader)
    {
        if (!waiters.TryGetValue(name, out var list))
            waiters[name] = list = spare.Count > 0 ? spare.Pop() : [];
        list.Add((loader, loader.Generation));
    }

    /// <summary>The bundle has a cache entry now: each load still waiting for it takes it on its next update.</summary>
    public void Arrived(string name)
    {
        if (!waiters.Remove(name, out var list))
            return;
        foreach (var (loader, generation) in list)
            loader.Arrived(name, generation);
        list.Clear();
        spare.Push(list);
    }

    /// <summary>Whether a load that is still working waits for the bundle.</summary>
    public bool IsAwaited(string name)
    {
        if (!waiters.TryGetValue(name, out var list))
            return false;
        foreach (var (loader, generation) in list)
        {
            if (loader.Generation == generation && !loader.isOver)
                return true;
        }

        return false;
    }
}
