using Host.Common;

namespace AssetBundles;

/// <summary>Queues a request in the manager's tables; kept apart because every manager member has a hot-fix slot.</summary>
internal static class RequestQueue
{
    /// <summary>
    /// A queued request under <paramref name="key"/>, or none (logged) when a request of that key is already
    /// queued or running: the refusal comes before a handle is taken from the pool, so nothing leaks.
    /// </summary>
    public static ResourceWebRequester? Add(AssetBundleManager manager, string key, string url, bool noCache) =>
        Add(manager, key, url, noCache, false);

    /// <summary>
    /// As <see cref="Add(AssetBundleManager, string, string, bool)"/>, for the bundle file <paramref name="name"/>:
    /// whether its stored copy or the package's is read is decided when the request starts (or when a caller reads
    /// its url first), so that thousands of queued loads hold no address each.
    /// </summary>
    public static ResourceWebRequester? AddBundleFile(AssetBundleManager manager, string name, bool noCache) =>
        Add(manager, name, null, noCache, true);

    private static ResourceWebRequester? Add(AssetBundleManager manager, string key, string? url, bool noCache, bool locateLater)
    {
        if (manager.webRequesting.ContainsKey(key))
        {
            Logger.LogError("Request refused, one for {0} is already queued or running", key);
            return null;
        }

        var creater = ResourceWebRequester.Get();
        if (locateLater)
            creater.InitLocatedLater(key, noCache);
        else
            creater.Init(key, url!, noCache);
        manager.webRequesting[key] = creater;
        manager.webRequesterQueue.Enqueue(creater);
        creater.InPump = true;
        return creater;
    }
}
