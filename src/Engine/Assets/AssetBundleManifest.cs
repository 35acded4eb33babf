using Engine.Core;

namespace Engine.Assets;

/// <summary>The bundle dependency manifest as an asset: the five questions the host asks of it.</summary>
public sealed class AssetBundleManifest : EngineObject
{
    private readonly ManifestDocument document;

    public AssetBundleManifest(string name, ManifestDocument document)
    {
        Name = name;
        this.document = document ?? throw new ArgumentNullException(nameof(document));
    }

    public string[] GetAllAssetBundles() => [.. document.Bundles.Select(b => b.Name)];

    public string[] GetAllAssetBundlesWithVariant() => [.. document.Bundles.Where(b => b.Variant.Length > 0).Select(b => b.Name)];

    public string[] GetDirectDependencies(string assetBundleName) => document.GetDirectDependencies(assetBundleName);

    /// <summary>Dependencies on all levels, deepest first.</summary>
    public string[] GetAllDependencies(string assetBundleName) => document.GetAllDependencies(assetBundleName);

    /// <summary>The bundle's 128-bit hash; all zero for a bundle the manifest does not list.</summary>
    public Hash128 GetAssetBundleHash(string assetBundleName) => document.GetHash(assetBundleName);
}
