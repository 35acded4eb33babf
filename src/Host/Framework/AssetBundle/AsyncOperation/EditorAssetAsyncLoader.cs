using Engine.Core;

namespace AssetBundles;

/// <summary>An asset handle that is done at creation, holding an asset already at hand.</summary>
public sealed class EditorAssetAsyncLoader : BaseAssetAsyncLoader
{
    public EditorAssetAsyncLoader(EngineObject? obj) => asset = obj;

    public override void Update()
    {
    }

    public override bool IsDone() => true;

    public override float Progress() => 1f;
}
