namespace AssetBundles;

/// <summary>Named texts of the bundle layout, for the scripts; the host's code spells the ones it uses itself.</summary>
public static class AssetBundleConfig
{
    public const string AssetBundlesFolderName = "AssetBundles";
    public const string AssetBundleSuffix = ".assetbundle";
    public const string AssetsFolderName = "AssetsPackage";
    public const string ChannelFolderName = "Channel";
    public const string AssetsPathMapFileName = "AssetsMap.bytes";
    public const string VariantsMapFileName = "VariantsMap.bytes";
    public const string NetHostFileName = "NetHosts.bytes";
    public const string VariantMapParttren = "Variant";
    public const string CommonMapPattren = ",";
    public const string AssetBundlesCacheFolderName = "AssetBundlesCache";

    /// <summary>Where the local bundle server sits, relative to the project.</summary>
    public const string localSvrAppPath = "tools/DevServer";
}
