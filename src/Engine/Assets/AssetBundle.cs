using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// A bundle file opened from bytes or a file. Assets are built from their entries when first loaded and kept, so
/// loading a name twice gives the same object. Opening never throws: bad input gives null and a log line.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    // A linked list: with thousands of bundles open, finding one in a list to take it out made every unload
    // cost the number of bundles open.
    private static readonly LinkedList<AssetBundle> Loaded = new();

    private readonly BundleContents contents;
    private readonly EngineObject?[] objects;
    private readonly bool[] built;
    private LinkedListNode<AssetBundle>? loadedAt;

    private AssetBundle(BundleContents contents)
    {
        this.contents = contents;
        Name = contents.Name;
        objects = new EngineObject?[contents.Entries.Count];
        built = new bool[contents.Entries.Count];
    }

    /// <summary>Every bundle opened and not yet unloaded, oldest first.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => [.. Loaded];

    /// <summary>A bundle of <paramref name="bytes"/> (kept, not copied), or null when they are no valid bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[]? bytes)
    {
        if (bytes == null)
        {
            Debug.LogError("AssetBundle.LoadFromMemory: no bytes");
            return null;
        }

        var contents = BundleReader.Read(bytes, $"{bytes.Length} bytes in memory");
        if (contents == null)
            return null;
        var bundle = new AssetBundle(contents);
        bundle.loadedAt = Loaded.AddLast(bundle);
        return bundle;
    }

    /// <summary>A bundle read from a file path or a "file://" URL, or null (logged) when it cannot be read or is no bundle.</summary>
    public static AssetBundle? LoadFromFile(string location)
    {
        var path = LocalPath(location);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"AssetBundle.LoadFromFile failed: {location}: {e.Message}");
            return null;
        }

        var contents = BundleReader.Read(bytes, location);
        if (contents == null)
            return null;
        var bundle = new AssetBundle(contents);
        bundle.loadedAt = Loaded.AddLast(bundle);
        return bundle;
    }

    /// <summary>The asset names, each once, in the bundle's order.</summary>
    public string[] GetAllAssetNames() => [.. contents.Entries.Select(e => e.Name).Distinct()];

    public bool Contains(string name) => contents.Entries.Any(e => e.Name == name);

    /// <summary>The main asset of <paramref name="name"/> (an image's sprite), or null.</summary>
    public EngineObject? LoadAsset(string name) => LoadAsset<EngineObject>(name);

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset of <paramref name="name"/> that is a <paramref name="type"/>, or null.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        if (IsDestroyed)
        {
            Debug.LogError($"Cannot load {name} from the unloaded bundle {Name}");
            return null;
        }

        for (var i = 0; i < contents.Entries.Count; i++)
        {
            var entry = contents.Entries[i];
            if (entry.Name == name && type.IsAssignableFrom(TypeOf(entry.Kind)))
                return Build(i);
        }

        return null;
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed
    /// too; otherwise they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed)
            return;
        if (loadedAt != null)
            Loaded.Remove(loadedAt);
        loadedAt = null;
        if (unloadAllLoadedObjects)
        {
            foreach (var obj in objects)
            {
                if (obj is not null)
                    DestroyImmediate(obj);
            }
        }

        Array.Clear(objects);
        MarkDestroyed();
    }

    /// <summary>An asset of a loaded bundle by name and type; the default way templates resolve assets by path.</summary>
    internal static EngineObject? FindLoaded(string name, Type type)
    {
        foreach (var bundle in Loaded)
        {
            if (bundle.LoadAsset(name, type) is { } found)
                return found;
        }

        return null;
    }

    internal static void UnloadAll()
    {
        foreach (var bundle in Loaded.ToList())
            bundle.Unload(false);
    }

    private static Type TypeOf(AssetKind kind) => kind switch
    {
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.SpriteAtlas => typeof(SpriteAtlas),
        AssetKind.Template => typeof(Template),
        AssetKind.Manifest => typeof(AssetBundleManifest),
        _ => typeof(BinaryAsset),
    };

    private static string LocalPath(string location)
    {
        if (location.StartsWith("file:", StringComparison.OrdinalIgnoreCase)
            && Uri.TryCreate(location, UriKind.Absolute, out var uri) && uri.IsFile)
            return uri.LocalPath;
        return location;
    }

    private EngineObject? Build(int index)
    {
        if (built[index])
            return objects[index];
        built[index] = true;
        var entry = contents.Entries[index];
        var bytes = contents.Slice(entry);
        objects[index] = entry.Kind switch
        {
            AssetKind.Text => new TextAsset(entry.Name, bytes.ToArray()),
            AssetKind.Texture => new Texture2D(entry.Name, bytes.ToArray()),
            AssetKind.Sprite => BuildSprite(entry.Name, SpriteData.Parse(bytes.Span, Source())),
            AssetKind.SpriteAtlas => BuildAtlas(entry.Name, AtlasData.Parse(bytes.Span, Source())),
            AssetKind.Template => new Template(entry.Name, bytes.ToArray()),
            AssetKind.Manifest => ManifestDocument.Parse(bytes.Span) is { } document ? new AssetBundleManifest(entry.Name, document) : null,
            _ => new BinaryAsset(entry.Name, bytes.ToArray()),
        };
        return objects[index];

        // Named only for the kinds whose parse reports errors with it.
        string Source() => $"{entry.Name} in {Name}";
    }

    private Sprite? BuildSprite(string name, SpriteData? data)
    {
        if (data == null)
            return null;
        var texture = LoadAsset<Texture2D>(data.Texture);
        if (texture == null)
        {
            Debug.LogError($"Sprite {name} in {Name} cuts from the missing texture {data.Texture}");
            return null;
        }

        return Sprite.Create(texture, new Rect(data.X, data.Y, data.Width, data.Height), new(data.PivotX, data.PivotY), data.Name, data.Border);
    }

    private SpriteAtlas? BuildAtlas(string name, AtlasData? data)
    {
        if (data == null)
            return null;
        var sprites = new List<Sprite>();
        foreach (var sprite in data.Sprites)
        {
            if (BuildSprite(name, sprite) is { } built)
                sprites.Add(built);
        }

        return new SpriteAtlas(name, data.Tag, sprites);
    }
}
