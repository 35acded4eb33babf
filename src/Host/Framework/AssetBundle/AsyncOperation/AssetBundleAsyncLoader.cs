using Engine.Hotfix;

namespace AssetBundles;

/// <summary>
/// The manager's bundle load: waits for its bundle and its dependencies to arrive, caches each arrived
/// dependency's mapped assets, then its own bundle's, and is done.
/// </summary>
[Hotfix]
public class AssetBundleAsyncLoader : BaseAssetBundleAsyncLoader
{
    public static readonly Queue<AssetBundleAsyncLoader> pool = new();
    public static int sequence;

    public readonly List<string> waitingList = [];
    public int waitingCount;
    public bool isOver;

    public AssetBundleAsyncLoader(int sequence) => Sequence = sequence;

    public int Sequence { get; private set; }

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
        assetbundleName = name;
        releaseOnDrop = null;
        isOver = false;
        waitingList.Clear();
        assetbundle = manager.GetAssetBundleCache(name);
        if (assetbundle == null)
            waitingList.Add(name);
        foreach (var dependance in dependances ?? [])
        {
            if (!manager.IsAssetBundleLoaded(dependance))
                waitingList.Add(dependance);
        }

        waitingCount = waitingList.Count;
    }

    public override void Update()
    {
        if (isOver)
            return;
        var manager = AssetBundleManager.Instance;
        for (var i = waitingList.Count - 1; i >= 0; i--)
        {
            var name = waitingList[i];
            if (!manager.IsAssetBundleLoaded(name))
                continue;
            if (name == assetbundleName)
                assetbundle = manager.GetAssetBundleCache(name);
            else
                manager.AddAssetbundleAssetsCache(name, null);
            waitingList.RemoveAt(i);
        }

        if (waitingList.Count > 0)
            return;
        manager.AddAssetbundleAssetsCache(assetbundleName!, null);
        isOver = true;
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
        waitingList.Clear();
        waitingCount = 0;
        base.Dispose();
        if (ReadyForPool())
            Recycle(this);
    }
}
