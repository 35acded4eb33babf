using Engine.Hotfix;

namespace AssetBundles;

/// <summary>
/// The manager's bundle load: waits for its bundle and its dependencies to arrive, caches each arrived
/// dependency's mapped assets, then its own bundle's, and is done. The manager tells it which awaited bundles
/// arrived, so an update does work only for those.
/// </summary>
[Hotfix]
public class AssetBundleAsyncLoader : BaseAssetBundleAsyncLoader
{
    public static readonly Queue<AssetBundleAsyncLoader> pool = new();
    public static int sequence;

    public readonly List<string> waitingList = [];
    public int waitingCount;
    public bool isOver;

    // Where each awaited name stands in waitingList, so an arrived one is taken out without a search; made only
    // for loads that wait for many bundles (a short list is searched).
    private const int SearchedWaitingList = 8;
    private Dictionary<string, int>? waitingAt;
    // Awaited names the manager reported as arrived since the last update.
    private readonly List<string> arrived = [];

    /// <summary>The asset load that waits on this load, woken when it is done.</summary>
    internal AssetAsyncLoader? waitingAsset;

    public AssetBundleAsyncLoader(int sequence) => Sequence = sequence;

    public int Sequence { get; private set; }

    /// <summary>Changes at each start and end of a load, so that what the manager kept for an older load is ignored.</summary>
    internal int Generation { get; private set; }

    public static AssetBundleAsyncLoader Get()
    {
        if (pool.TryDequeue(out var reused))
        {
            reused.Reuse();
            return reused;
        }

        return new AssetBundleAsyncLoader(++sequence);
    }

    public static void Recycle(AssetBundleAsyncLoader loader)
    {
        loader.IsPooled = true;
        pool.Enqueue(loader);
    }

    public void Init(string name, string[]? dependances)
    {
        var manager = AssetBundleManager.Instance;
        Generation++;
        waitingAsset = null;
        assetbundleName = name;
        releaseOnDrop = null;
        isOver = false;
        waitingList.Clear();
        waitingAt?.Clear();
        arrived.Clear();
        assetbundle = manager.GetAssetBundleCache(name);
        if (assetbundle == null)
            Await(manager, name);
        foreach (var dependance in dependances ?? [])
        {
            if (!manager.IsAssetBundleLoaded(dependance))
                Await(manager, dependance);
        }

        waitingCount = waitingList.Count;
    }

    public override void Update()
    {
        if (isOver)
            return;
        var manager = AssetBundleManager.Instance;
        for (var i = 0; i < arrived.Count; i++)
        {
            var name = arrived[i];
            var at = WaitingAt(name);
            if (at < 0)
                continue;
            // Unloaded again before this update: it is waited for anew.
            if (!manager.IsAssetBundleLoaded(name))
            {
                manager.bundleArrivals.Await(name, this);
                continue;
            }

            if (name == assetbundleName)
                assetbundle = manager.GetAssetBundleCache(name);
            else
                manager.AddAssetbundleAssetsCache(name, null);
            var last = waitingList[^1];
            waitingList[at] = last;
            waitingList.RemoveAt(waitingList.Count - 1);
            if (waitingAt != null)
            {
                waitingAt[last] = at;
                waitingAt.Remove(name);
            }
        }

        arrived.Clear();
        if (waitingList.Count > 0)
            return;
        manager.AddAssetbundleAssetsCache(assetbundleName!, null);
        isOver = true;
    }

    /// <summary>The manager reports an awaited bundle's arrival to the load that asked for it (as <paramref name="generation"/>).</summary>
    internal void Arrived(string name, int generation)
    {
        if (generation != Generation || isOver)
            return;
        arrived.Add(name);
        Pump?.Wake(this);
    }

    private void Await(AssetBundleManager manager, string name)
    {
        // A name the manifest lists twice is waited for once.
        if (WaitingAt(name) >= 0)
            return;
        if (waitingAt == null && waitingList.Count == SearchedWaitingList)
        {
            waitingAt = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < waitingList.Count; i++)
                waitingAt[waitingList[i]] = i;
        }

        waitingAt?.Add(name, waitingList.Count);
        waitingList.Add(name);
        manager.bundleArrivals.Await(name, this);
    }

    private int WaitingAt(string name)
    {
        if (waitingAt is { Count: > 0 })
            return waitingAt.GetValueOrDefault(name, -1);
        for (var i = 0; i < waitingList.Count; i++)
        {
            if (string.Equals(waitingList[i], name, StringComparison.Ordinal))
                return i;
        }

        return -1;
    }

    public override bool IsDone() => isOver;

    internal override void Fail(string reason)
    {
        base.Fail(reason);
        assetbundle = null;
        isOver = true;
    }

    /// <summary>An equal share per awaited bundle: full once arrived, scaled by its request's progress while on its way.</summary>
    public override float Progress()
    {
        if (isOver)
            return 1f;
        if (waitingCount == 0)
            return 0f;
        var manager = AssetBundleManager.Instance;
        var share = 1f / waitingCount;
        var total = (waitingCount - waitingList.Count) * share;
        foreach (var name in waitingList)
            total += share * (manager.GetAssetBundleAsyncCreater(name)?.Progress() ?? 0f);
        return total;
    }

    public override void Dispose()
    {
        if (!BeginDispose())
            return;
        if (!isOver && InPump)
            releaseOnDrop = assetbundleName;
        isOver = true;
        Generation++;
        waitingList.Clear();
        waitingAt?.Clear();
        arrived.Clear();
        waitingCount = 0;
        base.Dispose();
        if (ReadyForPool())
            Recycle(this);
    }
}
