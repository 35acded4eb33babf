using Host.Common;

namespace AssetBundles;

/// <summary>Queues a request in the manager's tables; kept apart because every manager member has a hot-fix slot.</summary>
internal static class RequestQueue
{
    /// <summary>
    /// A queued request under <paramref name="key"/>, or none (logged) when a request of that key is already
    /// queued or running: the refusal comes before a handle is taken from the pool, so nothing leaks.
    /// </summary>
    public static ResourceWebRequester? Add(AssetBundleManager manager, string key, string url, bool noCache)
    {
        if (manager.webRequesting.ContainsKey(key))
        {
            Logger.LogError("Request refused, one for {0} is already queued or running", key);
            return null;
        }

        var creater = ResourceWebRequester.Get();
        creater.Init(key, url, noCache);
        manager.webRequesting[key] = creater;
        manager.webRequesterQueue.Enqueue(creater);
        creater.InPump = true;
        return creater;
    }
}
