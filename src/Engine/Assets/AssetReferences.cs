using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// How templates find the assets they name by package path. By default the loaded bundles are searched for
/// <see cref="AssetPathPrefix"/> + path; the host may route it through its own asset cache instead.
/// </summary>
public static class AssetReferences
{
    public const string AssetPathPrefix = "Assets/AssetsPackage/";

    /// <summary>Answers the asset of a package path that is of the given type, or null.</summary>
    public static Func<string, Type, EngineObject?>? Resolver { get; set; }

    public static EngineObject? Resolve(string packagePath, Type type) =>
        Resolver != null ? Resolver(packagePath, type) : AssetBundle.FindLoaded(AssetPathPrefix + packagePath, type);
}
