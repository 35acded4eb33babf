using EngineBundle = Engine.Assets.AssetBundle;

namespace AssetBundles;

/// <summary>A bundle load: the bundle's name and, once done, the bundle (none when it could not be built).</summary>
public abstract class BaseAssetBundleAsyncLoader : ResourceAsyncOperation
{
    public string? assetbundleName;

    public EngineBundle? assetbundle;

    /// <summary>The name whose reference the pump still gives back for a loader disposed before it was done.</summary>
    internal string? releaseOnDrop;

    public override void Dispose()
    {
        assetbundleName = null;
        assetbundle = null;
    }
}
