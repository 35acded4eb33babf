using Engine.Assets;
using Engine.Hotfix;
using Host.Common;

namespace AssetBundles;

/// <summary>
/// The asset map: which bundle holds each package path, and each bundle's assets in the map's order. Read once
/// per bundle-manager start from "AssetsMap.bytes": one "bundle,package path" a line.
/// </summary>
[Hotfix]
public class AssetsPathMapping
{
    public const string PATTREN = ",";

    public readonly Dictionary<string, ResourcesMapItem> pathLookup = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<string>> assetsLookup = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> assetbundleLookup = new(StringComparer.Ordinal);

    /// <summary>Answered for bundles the map does not list; shared, so callers never add to it.</summary>
    public readonly List<string> emptyList = [];

    public AssetsPathMapping()
    {
        AssetName = AssetBundleUtility.PackagePathToAssetsPath("AssetsMap.bytes");
        AssetbundleName = AssetBundleUtility.AssetBundlePathToAssetBundleName(AssetName)!;
    }

    public string AssetName { get; set; }

    public string AssetbundleName { get; set; }

    /// <summary>
    /// Reads the map text. A path listed twice keeps its first line, and a bundle name that could leave its
    /// folder (absolute, or with a ".." part) is refused; both are logged and the rest of the map is read.
    /// </summary>
    public void Initialize(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            Logger.LogError("ResourceNameMap empty!!");
            return;
        }

        foreach (var line in content.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (line.Length == 0)
                continue;
            var splitArr = line.Split(PATTREN);
            if (splitArr.Length < 2)
            {
                Logger.LogError("splitArr length < 2 : " + line);
                continue;
            }

            var bundle = splitArr[0];
            var path = splitArr[1];
            if (!BundleNames.IsSafeRelativeName(bundle))
            {
                Logger.LogError("Asset map names an unsafe bundle, line skipped : " + line);
                continue;
            }

            if (pathLookup.TryGetValue(path, out var first))
            {
                Logger.LogError("Asset map lists " + path + " twice, keeping " + first.assetbundleName + " : " + line);
                continue;
            }

            pathLookup[path] = new ResourcesMapItem { assetbundleName = bundle, assetName = path };
            if (!assetsLookup.TryGetValue(bundle, out var list))
                assetsLookup[bundle] = list = [];
            list.Add(path);
            assetbundleLookup[path] = bundle;
        }
    }

    public bool MapAssetPath(string? assetPath, out string? assetbundleName, out string? assetName)
    {
        assetbundleName = null;
        assetName = null;
        if (assetPath == null || !pathLookup.TryGetValue(assetPath, out var item))
            return false;
        assetbundleName = item.assetbundleName;
        assetName = item.assetName;
        return true;
    }

    public List<string> GetAllAssetNames(string assetbundleName) =>
        assetsLookup.TryGetValue(assetbundleName, out var list) ? list : emptyList;

    public string? GetAssetBundleName(string assetName) => assetbundleLookup.GetValueOrDefault(assetName);
}
