using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The built-in resources: assets that come with the program rather than with a downloaded bundle, registered
/// by path or served from mounted bundles (where an entry answers to its name with or without its extension).
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, EngineObject> Registered = new(StringComparer.Ordinal);
    private static readonly List<AssetBundle> Mounted = [];

    public static void Register(string path, EngineObject asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Registered[path] = asset ?? throw new ArgumentNullException(nameof(asset));
    }

    /// <summary>Serves the assets of <paramref name="bundle"/> as built-in resources while it stays loaded.</summary>
    public static void Mount(AssetBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (!Mounted.Contains(bundle))
            Mounted.Add(bundle);
    }

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The built-in asset of <paramref name="path"/> that is a <paramref name="type"/>, or null.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        if (Registered.TryGetValue(path, out var asset) && asset != null && type.IsInstanceOfType(asset))
            return asset;
        foreach (var bundle in Mounted)
        {
            if (bundle == null)
                continue;
            var name = bundle.GetAllAssetNames().FirstOrDefault(n => n == path || Path.ChangeExtension(n, null) == path);
            if (name != null && bundle.LoadAsset(name, type) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>
    /// Frees what nothing references any more: assets of unloaded bundles that no object holds are collected,
    /// together with the memory of their decoded pixels.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        Mounted.RemoveAll(b => b == null);
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    internal static void Reset()
    {
        Registered.Clear();
        Mounted.Clear();
    }
}
