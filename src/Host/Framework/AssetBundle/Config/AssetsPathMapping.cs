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

    private const int PresizedLinesAtMost = 1 << 20;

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
    /// <remarks>
    /// Maps run to hundreds of thousands of lines: the text is cut in place, each bundle name is made once and
    /// shared by all its lines, and the tables are sized once, so a line allocates what the map keeps of it.
    /// </remarks>
    public void Initialize(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            Logger.LogError("ResourceNameMap empty!!");
            return;
        }

        var text = content.AsSpan();
        // Sized for the lines up to a bound, so that a text of nothing but line ends cannot make the tables huge.
        var lines = Math.Min(text.Count('\n') + 1, PresizedLinesAtMost);
        pathLookup.EnsureCapacity(pathLookup.Count + lines);
        assetbundleLookup.EnsureCapacity(assetbundleLookup.Count + lines);
        var paths = pathLookup.GetAlternateLookup<ReadOnlySpan<char>>();
        var bundles = assetsLookup.GetAlternateLookup<ReadOnlySpan<char>>();
        while (!text.IsEmpty)
        {
            var end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..end];
            text = end < 0 ? default : text[(end + 1)..];
            // "\r\n" ends a line as "\n" does; a lone "\r" stays part of the line.
            if (end >= 0 && line.EndsWith('\r'))
                line = line[..^1];
            if (line.IsEmpty)
                continue;
            var comma = line.IndexOf(PATTREN);
            if (comma < 0)
            {
                Logger.LogError("splitArr length < 2 : " + line.ToString());
                continue;
            }

            var bundleField = line[..comma];
            var pathField = line[(comma + PATTREN.Length)..];
            var next = pathField.IndexOf(PATTREN);
            if (next >= 0)
                pathField = pathField[..next];

            if (!bundles.TryGetValue(bundleField, out var bundle, out var list))
            {
                bundle = bundleField.ToString();
                if (!BundleNames.IsSafeRelativeName(bundle))
                {
                    Logger.LogError("Asset map names an unsafe bundle, line skipped : " + line.ToString());
                    continue;
                }
            }

            if (paths.TryGetValue(pathField, out var first))
            {
                Logger.LogError("Asset map lists " + pathField.ToString() + " twice, keeping " + first.assetbundleName + " : " + line.ToString());
                continue;
            }

            var path = pathField.ToString();
            pathLookup[path] = new ResourcesMapItem { assetbundleName = bundle, assetName = path };
            if (list == null)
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
