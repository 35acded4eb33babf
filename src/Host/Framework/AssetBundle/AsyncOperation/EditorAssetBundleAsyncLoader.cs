/*
 * Carries a bundle name through the loader interface without loading anything.
 */
namespace AssetBundles;

/// <summary>A bundle handle that is done at creation.</summary>
public sealed class EditorAssetBundleAsyncLoader : BaseAssetBundleAsyncLoader
{
    public EditorAssetBundleAsyncLoader(string assetbundleName) => this.assetbundleName = assetbundleName;

    public override void Update()
    {
    }

    public override bool IsDone() => true;

    public override float Progress() => 1f;

    /// <summary>
    /// Skips the base's clearing, so the name stays readable after disposal.
    /// </summary>
    public override void Dispose()
    {
    }
}
