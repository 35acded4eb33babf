/*
 * Serves one asset request, either from an asset already at hand or through a bundle load. Get
 * hands out a pooled or new handle, and one of the two Init overloads must follow. Update then
 * polls the bundle load and, once that is done, reads the asset from the manager's cache. Dispose
 * ends both and pools the handle.
 */
using Engine.Core;
using Engine.Hotfix;

namespace AssetBundles;

/// <summary>The manager's asset load: done at once for a cached asset, else when its bundle load is done.</summary>
[Hotfix]
public class AssetAsyncLoader : BaseAssetAsyncLoader
{
    public static readonly Queue<AssetAsyncLoader> pool = new();
    public static int sequence;

    public bool isOver;
    public BaseAssetBundleAsyncLoader? assetbundleLoader;

    public AssetAsyncLoader(int sequence) => Sequence = sequence;

    public int Sequence { get; private set; }

    public string? AssetName { get; set; }

    public static AssetAsyncLoader Get()
    {
        if (pool.TryDequeue(out var reused))
        {
            reused.Reuse();
            return reused;
        }

        return new AssetAsyncLoader(++sequence);
    }

    public static void Recycle(AssetAsyncLoader loader)
    {
        loader.IsPooled = true;
        pool.Enqueue(loader);
    }

    public void Init(string assetName, EngineObject? asset)
    {
        AssetName = assetName;
        this.asset = asset;
        assetbundleLoader = null;
        isOver = true;
    }

    public void Init(string assetName, BaseAssetBundleAsyncLoader loader)
    {
        AssetName = assetName;
        asset = null;
        assetbundleLoader = loader;
        isOver = false;
        if (loader is AssetBundleAsyncLoader bundleLoad)
            bundleLoad.waitingAsset = this;
    }

    public override void Update()
    {
        if (isOver)
            return;
        isOver = assetbundleLoader!.IsDone();
        // AssetBundleAsyncLoader caches its mapped assets before it reports done, so the lookup
        // comes after; a failed load gives null.
        if (isOver)
            asset = assetbundleLoader.Failed ? null : AssetBundleManager.Instance.GetAssetCache(AssetName!);
    }

    public override bool IsDone() => isOver;

    internal override void Fail(string reason)
    {
        base.Fail(reason);
        asset = null;
        isOver = true;
    }

    public override float Progress() => isOver ? 1f : assetbundleLoader!.Progress();

    public override void Dispose()
    {
        if (!BeginDispose())
            return;
        // Fail leaves the bundle load set, so it is still disposed here after a failure.
        if (assetbundleLoader != null)
        {
            assetbundleLoader.Dispose();
            assetbundleLoader = null;
        }

        // With the bundle load gone, this keeps Update and Progress from dereferencing null while
        // the pump still holds the handle.
        isOver = true;
        AssetName = null;
        base.Dispose();
        if (ReadyForPool())
            Recycle(this);
    }
}
