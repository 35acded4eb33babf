using Engine.Assets;
using Engine.Hotfix;
using Engine.IO;
using Host.Common;

namespace AssetBundles;

/// <summary>
/// The path rules of bundles: package and stored "AssetBundles" folders, as folders and as URLs; asset paths
/// ("Assets/AssetsPackage/...") and package paths; the bundle name rule.
/// </summary>
/// <remarks>Every member has a hot-fix slot, so the class has exactly the members its callers use.</remarks>
[Hotfix]
public class AssetBundleUtility
{
    public static string GetStreamingAssetsDataPath(string assetPath)
    {
        var folder = PathJoin.Join(Paths.PackageDataPath, "AssetBundles");
        return string.IsNullOrEmpty(assetPath) ? folder : PathJoin.Join(folder, assetPath);
    }

    /// <summary>The package copy as a URL; a package folder that already carries a scheme keeps it.</summary>
    public static string GetStreamingAssetsFilePath(string assetPath)
    {
        var path = GetStreamingAssetsDataPath(assetPath);
        return path.Contains("://", StringComparison.Ordinal) ? path : FileUrl.FromPath(path);
    }

    /// <summary>The stored copy; with an empty argument the stored bundle folder itself.</summary>
    public static string GetPersistentDataPath(string assetPath)
    {
        var folder = PathJoin.Join(Paths.WritableDataPath, "AssetBundles");
        return string.IsNullOrEmpty(assetPath) ? folder : PathJoin.Join(folder, assetPath);
    }

    /// <summary>The stored copy as a URL, escaped: a data folder's name may hold "#", "?" or "%".</summary>
    public static string GetPersistentFilePath(string assetPath) => FileUrl.FromPath(GetPersistentDataPath(assetPath));

    public static bool CheckPersistentFileExsits(string filePath) => File.Exists(GetPersistentDataPath(filePath));

    /// <summary>The stored copy when the updater has written one, else the package copy; asks the disk on every call.</summary>
    public static string GetAssetBundleFileUrl(string filePath) =>
        CheckPersistentFileExsits(filePath) ? GetPersistentFilePath(filePath) : GetStreamingAssetsFilePath(filePath);

    public static string PackagePathToAssetsPath(string assetPath) => AssetReferences.AssetPathPrefix + assetPath;

    public static bool IsPackagePath(string assetPath) => assetPath.StartsWith(AssetReferences.AssetPathPrefix, StringComparison.Ordinal);

    public static string AssetsPathToPackagePath(string assetPath)
    {
        if (IsPackagePath(assetPath))
            return assetPath[AssetReferences.AssetPathPrefix.Length..];
        Engine.Core.Debug.LogError("Asset path is not a package path! assetpath = " + assetPath + ".\npackage path must starts with " + AssetReferences.AssetPathPrefix);
        return assetPath;
    }

    public static string? AssetBundlePathToAssetBundleName(string? assetPath)
    {
        if (string.IsNullOrEmpty(assetPath))
            return null;
        if (assetPath.StartsWith("Assets/", StringComparison.Ordinal))
            assetPath = AssetsPathToPackagePath(assetPath);
        return BundleNames.FromPackagePath(assetPath);
    }
}
