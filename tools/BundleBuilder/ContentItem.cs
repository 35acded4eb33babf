using Engine.Assets;

namespace BundleBuilder;

/// <summary>One asset of the content folder: its package path, kind, bundle and the file it comes from.</summary>
public sealed record ContentItem(string PackagePath, AssetKind Kind, string Bundle, string SourcePath)
{
    public string AssetPath => "Assets/AssetsPackage/" + PackagePath;
}
