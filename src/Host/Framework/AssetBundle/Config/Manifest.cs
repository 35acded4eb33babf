using Engine.Assets;
using Engine.Hotfix;
using Host.Common;
using EngineBundle = Engine.Assets.AssetBundle;

namespace AssetBundles;

/// <summary>
/// The bundle dependency manifest as the host asks it: bundle names, dependencies, hashes. Answers empty while
/// none is loaded. Names that could leave the bundle folder (absolute, or with a ".." part) are left out.
/// </summary>
[Hotfix]
public class Manifest
{
    public const string assetName = "AssetBundleManifest";

    public AssetBundleManifest? manifest;
    public byte[]? manifestBytes;
    public readonly string[] emptyStringArray = [];

    private readonly HashSet<string> refused = new(StringComparer.Ordinal);

    public Manifest()
    {
        AssetbundleName = AssetBundleManager.ManifestBundleName;
        if (string.IsNullOrEmpty(AssetbundleName))
            Logger.LogError("You should set ManifestBundleName first!");
    }

    public AssetBundleManifest? assetbundleManifest => manifest;

    public string AssetbundleName { get; set; }

    public int Length => manifest == null ? 0 : GetAllAssetBundleNames().Length;

    public void LoadFromAssetbundle(EngineBundle? assetbundle)
    {
        if (assetbundle == null)
        {
            Logger.LogError("Manifest LoadFromAssetbundle assetbundle null!");
            return;
        }

        manifest = assetbundle.LoadAsset<AssetBundleManifest>(assetName);
        refused.Clear();
        if (manifest == null)
            return;
        foreach (var name in manifest.GetAllAssetBundles().SelectMany(n => manifest.GetDirectDependencies(n).Append(n)))
        {
            if (!BundleNames.IsSafeRelativeName(name) && refused.Add(name))
                Logger.LogError("Manifest names an unsafe bundle, left out : " + name);
        }
    }

    public string[] GetAllAssetBundleNames() =>
        manifest == null ? emptyStringArray : [.. manifest.GetAllAssetBundles().Where(n => !refused.Contains(n))];

    public string[] GetAllAssetBundlesWithVariant() =>
        manifest == null ? emptyStringArray : [.. manifest.GetAllAssetBundlesWithVariant().Where(n => !refused.Contains(n))];

    public string[] GetDirectDependencies(string assetbundleName) =>
        manifest == null ? emptyStringArray : [.. manifest.GetDirectDependencies(assetbundleName).Where(n => !refused.Contains(n))];

    // Asked for every bundle load: with nothing refused the manifest's own fresh copy is answered as it is.
    public string[] GetAllDependencies(string assetbundleName) =>
        manifest == null ? emptyStringArray
        : refused.Count == 0 ? manifest.GetAllDependencies(assetbundleName)
        : [.. manifest.GetAllDependencies(assetbundleName).Where(n => !refused.Contains(n))];

    public Hash128 GetAssetBundleHash(string name) => manifest == null ? default : manifest.GetAssetBundleHash(name);

    /// <summary>The bundles to fetch to move from this manifest to <paramref name="otherManifest"/>: new ones and changed ones.</summary>
    public List<string> CompareTo(Manifest otherManifest)
    {
        var result = new List<string>();
        if (otherManifest.manifest == null)
            return result;
        var mine = new HashSet<string>(GetAllAssetBundleNames(), StringComparer.Ordinal);
        foreach (var name in otherManifest.GetAllAssetBundleNames())
        {
            if (!mine.Contains(name) || GetAssetBundleHash(name) != otherManifest.GetAssetBundleHash(name))
                result.Add(name);
        }

        return result;
    }

    public void SaveBytes(byte[]? bytes) => manifestBytes = bytes;

    public void SaveToDiskCahce()
    {
        if (manifestBytes is { Length: > 0 })
            GameUtility.SafeWriteAllBytes(AssetBundleUtility.GetPersistentDataPath(AssetbundleName), manifestBytes);
    }
}
