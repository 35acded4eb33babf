using Engine.Core;

namespace AssetBundles;

/// <summary>An asset load: once done, the asset (none when its bundle or the asset could not be loaded).</summary>
public abstract class BaseAssetAsyncLoader : ResourceAsyncOperation
{
    public EngineObject? asset;

    public override void Dispose() => asset = null;
}
