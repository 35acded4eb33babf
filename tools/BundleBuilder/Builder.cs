/*
 * Builds in memory first and writes last. Build scans the content into sorted items, lets Import
 * add each item's entries to its bundle's writer, and turns the asset references found in
 * templates into dependencies between bundles. It then makes the asset map, the dependency
 * manifest and the resource manifest, in that order, because the later ones hold hashes of the
 * earlier output. OutputFolder finally brings the package folder, and if asked the server folder
 * and the player configuration, in line with the result. Ordinal sorting throughout keeps the
 * output independent of the order in which the file system lists files.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Json;

namespace BundleBuilder;

/// <summary>
/// Turns a content folder into a package data folder: "AssetsPackage/" becomes bundles grouped by
/// "bundles.rules", plus the asset-map bundle, the dependency-manifest bundle "AssetBundles" and
/// "manifest.bytes"; the files of "Package/" are copied beside them. Optionally writes the update server's
/// layout, where each file lies under its folder by its MD5, with the dev server's update-list reply offering
/// the versions built. The same input always gives the same bytes.
/// </summary>
public static class Builder
{
    public const string AssetsFolder = "AssetsPackage";
    public const string PackageFolder = "Package";
    /// <summary>
    /// Names both the bundle and the folder under OutDir that holds the package data, so this
    /// bundle lies at "AssetBundles/AssetBundles".
    /// </summary>
    public const string ManifestBundleName = "AssetBundles";
    public const string ManifestAssetName = "AssetBundleManifest";
    public const string ResourceManifestName = "manifest.bytes";
    public const string AssetMapPackagePath = "AssetsMap.bytes";
    public const string PlayerConfigName = "AppConst.json";
    public const string UpdateListReplyName = "updates.json";

    /// <summary>
    /// Marks a folder, not a file: Scan looks for directories with this ending and makes one asset
    /// of each.
    /// </summary>
    private const string AtlasSuffix = ".spriteatlas";

    public static BuildReport Build(BuildOptions options, Action<string>? log = null)
    {
        log ??= _ => { };
        var content = Path.GetFullPath(options.ContentDir);
        var assetsRoot = Path.Combine(content, AssetsFolder);
        if (!Directory.Exists(assetsRoot))
            throw new BuildException($"{content} has no {AssetsFolder} folder");
        var rulesPath = Path.Combine(content, BuildSettings.FileName);
        var settings = File.Exists(rulesPath) ? BuildSettings.Parse(File.ReadAllText(rulesPath)) : new BuildSettings();
        var lua = options.Lua ?? settings.Lua;
        // Plain mode leaves keys null and the key folder untouched; Import takes the null as the
        // sign to store Lua sources unchanged.
        var keys = lua == LuaMode.Plain ? null : ScriptKeys.LoadOrCreate(options.KeysDir, log);

        var items = Scan(assetsRoot, settings);
        // Scan has already refused duplicate package paths, so building this dictionary cannot
        // meet the same key twice.
        var byPath = items.ToDictionary(i => i.PackagePath, StringComparer.Ordinal);
        var bundles = new SortedDictionary<string, (BundleWriter Writer, SortedSet<string> Dependencies)>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            // The writer and its dependency set are created when the first item of a bundle turns
            // up; later items of that bundle share them.
            if (!bundles.TryGetValue(item.Bundle, out var bundle))
                bundles[item.Bundle] = bundle = (new BundleWriter(item.Bundle), new SortedSet<string>(StringComparer.Ordinal));
            foreach (var reference in Import(item, bundle.Writer, lua, keys))
            {
                // A reference must equal a package path exactly, including case and the ".bytes"
                // that Scan adds to Lua files.
                if (!byPath.TryGetValue(reference, out var target))
                    throw new BuildException($"{item.PackagePath} refers to {reference}, which the content does not hold");
                // A bundle never lists itself. Only direct references are recorded: if A refers to
                // B and B to C, A lists B alone.
                if (target.Bundle != item.Bundle)
                    bundle.Dependencies.Add(target.Bundle);
            }
        }

        var mapBundle = BundleNames.FromPackagePath(AssetMapPackagePath);
        // The map's bundle is assigned by name below, which would replace a content bundle that a
        // rule had given the same name.
        if (bundles.ContainsKey(mapBundle))
            throw new BuildException($"the bundle name {mapBundle} is kept for the asset map");
        var map = new BundleWriter(mapBundle);
        // The map is made from the scanned items, so it has no line for itself.
        map.Add("Assets/AssetsPackage/" + AssetMapPackagePath, AssetKind.Text, AssetMap(items));
        bundles[mapBundle] = (map, new SortedSet<string>(StringComparer.Ordinal));

        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var manifest = new ManifestDocument();
        foreach (var (name, (writer, dependencies)) in bundles)
        {
            // The bytes are taken after the last Add to the writer, since the hash in the manifest
            // must be that of the finished file.
            var bytes = writer.ToArray();
            files[name] = bytes;
            manifest.Add(name, Hash128.FromBytes(MD5.HashData(bytes)), dependencies);
        }

        var manifestBundle = new BundleWriter(ManifestBundleName);
        manifestBundle.Add(ManifestAssetName, AssetKind.Manifest, manifest.ToBytes());
        // This bundle holds the hashes of the others, so it is built after them and does not
        // appear in its own document. It must be in files before ResourceManifest runs, which
        // lists it with its size and MD5.
        files[ManifestBundleName] = manifestBundle.ToArray();
        var resourceManifest = Encoding.UTF8.GetBytes(ResourceManifest(settings, files));

        // The folder belongs wholly to the builder: accepting each name means that a file not
        // added below is deleted on Commit.
        var output = new OutputFolder(Path.Combine(options.OutDir, ManifestBundleName), _ => true);
        foreach (var (name, bytes) in files)
            output.Add(name, bytes);
        output.Add(ResourceManifestName, resourceManifest);
        var packageRoot = Path.Combine(content, PackageFolder);
        if (Directory.Exists(packageRoot))
        {
            foreach (var file in Directory.EnumerateFiles(packageRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(packageRoot, file).Replace('\\', '/');
                // Files from "Package/" are copied but are not put in files, so they appear
                // neither in the resource manifest nor in the server layout.
                if (relative == ResourceManifestName || files.ContainsKey(relative))
                    throw new BuildException($"{PackageFolder}/{relative} would replace a built file");
                output.Add(relative, File.ReadAllBytes(file));
            }
        }

        // The package folder is first touched here, so an error thrown above leaves the previous
        // output as it was.
        var (written, removed) = output.Commit();
        if (options.ServerDir != null)
        {
            // Stale files are removed only if IsServerFile accepts their names; other files in the
            // server folder stay.
            var server = new OutputFolder(options.ServerDir, IsServerFile);
            server.Add(ResourceManifestName, resourceManifest);
            server.Add(UpdateListReplyName, Encoding.UTF8.GetBytes(UpdateListReply(settings)));
            foreach (var (name, bytes) in files)
                server.Add(ServerPath(name, Convert.ToHexStringLower(MD5.HashData(bytes))), bytes);
            var (serverWritten, serverRemoved) = server.Commit();
            written += serverWritten;
            removed += serverRemoved;
        }

        if (options.PlayerConfig)
        {
            // This root also contains the bundle folder, so the filter accepts the configuration
            // file alone; otherwise Commit would delete the bundles just written.
            var config = new OutputFolder(options.OutDir, relative => relative == PlayerConfigName);
            config.Add(PlayerConfigName, Encoding.UTF8.GetBytes(PlayerConfig(lua, keys)));
            // The removed count is left out because it must be zero: the one name the filter
            // accepts is also the one added.
            written += config.Commit().Written;
        }

        // The dependency-manifest bundle was added to files but not to bundles, hence the extra
        // one.
        log($"{bundles.Count + 1} bundles, {written} files written, {removed} removed");
        return new BuildReport([.. files.Keys], written, removed);
    }

    /// <summary>The player's script protection settings for scripts built this way, with the keys they were built with.</summary>
    public static string PlayerConfig(LuaMode lua, ScriptKeys? keys)
    {
        // An ordered dictionary fixes the order of the keys in the JSON, which keeps the bytes the
        // same from build to build.
        var config = new OrderedDictionary<string, object?>
        {
            ["encryptMode"] = lua switch
            {
                LuaMode.Xxtea => "XXTEA",
                LuaMode.Signed => "SIGNATURE",
                _ => "NONE",
            },
            ["useLuaByteCode"] = false,
        };
        // Callers must pass keys for the xxtea and signed modes; in plain mode null is fine
        // because neither branch reads them.
        if (lua == LuaMode.Xxtea)
            config["xxtea_key"] = keys!.XxteaKey;
        if (lua == LuaMode.Signed)
            config["public_key"] = keys!.PublicKey;
        return JsonWriter.Write(config);
    }

    /// <summary>Where the update server keeps a file: its folder, then its MD5 as the file name.</summary>
    public static string ServerPath(string relativePath, string md5)
    {
        // The slash stays with the folder: "ui/main" becomes "ui/" plus the MD5, while "main" has
        // no folder and becomes the MD5 alone.
        var slash = relativePath.LastIndexOf('/');
        return slash < 0 ? md5 : relativePath[..(slash + 1)] + md5;
    }

    private static bool IsServerFile(string relative)
    {
        // Only the last part of the path is judged: "manifest.bytes" or exactly 32 lowercase hex
        // digits, the form ServerPath gives. An uppercase hash does not count as the builder's
        // own.
        var name = relative[(relative.LastIndexOf('/') + 1)..];
        return name == ResourceManifestName || (name.Length == 32 && name.All(char.IsAsciiHexDigitLower));
    }

    private static List<ContentItem> Scan(string assetsRoot, BuildSettings settings)
    {
        var items = new List<ContentItem>();
        // Atlas folders are collected before the files, because the file loop needs them to know
        // which images to leave to Atlas.
        var atlases = Directory.EnumerateDirectories(assetsRoot, "*" + AtlasSuffix, SearchOption.AllDirectories).ToList();
        foreach (var atlas in atlases)
            items.Add(Item(PackagePath(assetsRoot, atlas), AssetKind.SpriteAtlas, atlas, settings));
        foreach (var file in Directory.EnumerateFiles(assetsRoot, "*", SearchOption.AllDirectories))
        {
            // The separator keeps siblings apart: "Icons.spriteatlas/a.png" is skipped,
            // "Icons.spriteatlas-old/a.png" is not.
            if (atlases.Any(a => file.StartsWith(a + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
                continue;
            var packagePath = PackagePath(assetsRoot, file);
            // One part starting with a dot, be it a folder or the file itself, keeps the file out
            // of the build.
            if (packagePath.Split('/').Any(s => s.StartsWith('.')))
                continue;
            if (file.EndsWith(SpriteSettings.Suffix, StringComparison.Ordinal))
            {
                // Sprite settings are read along with their image, so they are no asset
                // themselves; one left behind without its image stops the build.
                if (!File.Exists(file[..^SpriteSettings.Suffix.Length]))
                    throw new BuildException($"{packagePath} describes an image that is not there");
                continue;
            }

            var extension = Path.GetExtension(file).ToLowerInvariant();
            var kind = extension switch
            {
                ".lua" or ".bytes" or ".txt" or ".json" or ".csv" or ".xml" => AssetKind.Text,
                ".png" => AssetKind.Sprite,
                ".prefab" => AssetKind.Template,
                _ => AssetKind.Bytes,
            };
            // "Game/Main.lua" becomes "Game/Main.lua.bytes" while the source path keeps the real
            // name. This comes before the duplicate check, which therefore catches a "Main.lua"
            // lying beside a "Main.lua.bytes".
            if (extension == ".lua")
                packagePath += ".bytes";
            if (packagePath == AssetMapPackagePath)
                throw new BuildException($"{AssetsFolder}/{AssetMapPackagePath} is written by the builder");
            items.Add(Item(packagePath, kind, file, settings));
        }

        // Sorting fixes the order in which entries reach the bundles and also brings equal paths
        // together, so comparing neighbours finds the duplicates.
        items.Sort((a, b) => string.CompareOrdinal(a.PackagePath, b.PackagePath));
        for (var i = 1; i < items.Count; i++)
        {
            if (items[i].PackagePath == items[i - 1].PackagePath)
                throw new BuildException($"two files give the package path {items[i].PackagePath}");
        }

        return items;
    }

    private static ContentItem Item(string packagePath, AssetKind kind, string source, BuildSettings settings)
    {
        // The asset map holds "bundle,path" lines: a comma or a line break in a path would cut its line apart.
        if (packagePath.AsSpan().IndexOfAny(",\r\n") >= 0)
            throw new BuildException($"{packagePath} has a comma or a line break in its path, which the asset map cannot hold");
        return new(packagePath, kind, settings.BundleOf(packagePath), source);
    }

    /// <summary>
    /// Package paths use "/" on every platform; the rules, the references in templates and the
    /// asset map depend on it.
    /// </summary>
    private static string PackagePath(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>Adds the item's entries; answers the package paths of the assets it refers to.</summary>
    private static List<string> Import(ContentItem item, BundleWriter writer, LuaMode lua, ScriptKeys? keys)
    {
        switch (item.Kind)
        {
            // The test is on the source file's name, so a file already named ".lua.bytes" falls to
            // the default case and is stored without protection.
            case AssetKind.Text when item.SourcePath.EndsWith(".lua", StringComparison.OrdinalIgnoreCase):
                writer.Add(item.AssetPath, AssetKind.Text, keys?.Protect(File.ReadAllBytes(item.SourcePath), lua) ?? File.ReadAllBytes(item.SourcePath));
                return [];
            case AssetKind.Sprite:
                var png = File.ReadAllBytes(item.SourcePath);
                var (width, height) = PngHeader.ReadSize(png) ?? throw new BuildException($"{item.PackagePath} is not a PNG image");
                var stem = Path.GetFileNameWithoutExtension(item.PackagePath);
                // The sprite and its image are two entries under the same asset path, told apart
                // by their kind; the sprite names that path as its texture.
                writer.Add(item.AssetPath, AssetKind.Sprite, Sprite(stem, item.AssetPath, width, height, item.SourcePath).ToBytes());
                writer.Add(item.AssetPath, AssetKind.Texture, png);
                return [];
            case AssetKind.SpriteAtlas:
                // Atlas runs before this Add, so the textures enter the bundle ahead of the atlas
                // entry that names them.
                writer.Add(item.AssetPath, AssetKind.SpriteAtlas, Atlas(item, writer));
                return [];
            case AssetKind.Template:
                var template = File.ReadAllBytes(item.SourcePath);
                writer.Add(item.AssetPath, AssetKind.Template, template);
                return TemplateReferences(item, template);
            default:
                writer.Add(item.AssetPath, item.Kind, File.ReadAllBytes(item.SourcePath));
                return [];
        }
    }

    // An atlas folder's images become textures of the atlas's bundle, named below the atlas's own path.
    private static byte[] Atlas(ContentItem item, BundleWriter writer)
    {
        var sprites = new List<SpriteData>();
        // Only PNG files are taken. Anything else in the folder is left out of the build, since
        // Scan skips the files below an atlas.
        foreach (var file in Directory.EnumerateFiles(item.SourcePath, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var png = File.ReadAllBytes(file);
            var (width, height) = PngHeader.ReadSize(png) ?? throw new BuildException($"{file} is not a PNG image");
            // The image "a.png" of "UI/Icons.spriteatlas" is named
            // "Assets/AssetsPackage/UI/Icons.spriteatlas/a.png", so equal file names in different
            // atlases do not clash.
            var name = item.AssetPath + "/" + PackagePath(item.SourcePath, file);
            writer.Add(name, AssetKind.Texture, png);
            sprites.Add(Sprite(Path.GetFileNameWithoutExtension(file), name, width, height, file));
        }

        var tag = Path.GetFileNameWithoutExtension(item.PackagePath);
        return new AtlasData(tag, sprites).ToBytes();
    }

    private static SpriteData Sprite(string name, string texture, int width, int height, string imagePath)
    {
        var settings = SpriteSettings.For(imagePath);
        // Images are not packed together: each sprite has its own texture and takes the full width
        // and height read from the PNG header.
        return new SpriteData(name, texture, 0, 0, width, height, settings.Pivot.X, settings.Pivot.Y) { Border = settings.Border };
    }

    /// <summary>
    /// Parses the template just to find references; Import stores its bytes unchanged. The strings
    /// outlive the disposed document, and repeats are harmless because Build keeps dependencies in
    /// a set.
    /// </summary>
    private static List<string> TemplateReferences(ContentItem item, byte[] template)
    {
        var references = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(template);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new BuildException($"{item.PackagePath} is not a JSON object");
            Collect(document.RootElement, references);
        }
        catch (JsonException e)
        {
            throw new BuildException($"{item.PackagePath} is not valid JSON: {e.Message}");
        }

        return references;
    }

    private static void Collect(JsonElement element, List<string> references)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    // In {"icon": {"$asset": "UI/a.png"}} the inner property adds "UI/a.png". An
                    // "$asset" whose value is not a string is searched like any other property.
                    if (property.Name == "$asset" && property.Value.ValueKind == JsonValueKind.String)
                        references.Add(property.Value.GetString()!);
                    else
                        Collect(property.Value, references);
                }

                break;
            case JsonValueKind.Array:
                foreach (var value in element.EnumerateArray())
                    Collect(value, references);
                break;
        }
    }

    private static byte[] AssetMap(List<ContentItem> items)
    {
        var text = new StringBuilder();
        // Gives lines such as "bundle,UI/a.png", sorted by bundle and then path. The explicit '\n'
        // avoids the platform's own line ending, which would change the bytes and so the bundle's
        // hash.
        foreach (var item in items.OrderBy(i => i.Bundle, StringComparer.Ordinal).ThenBy(i => i.PackagePath, StringComparer.Ordinal))
            text.Append(item.Bundle).Append(',').Append(item.PackagePath).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// The update-list reply that offers this build from the server layout itself; "{base}" is the dev server's
    /// placeholder for its own base URL.
    /// </summary>
    private static string UpdateListReply(BuildSettings settings) => JsonWriter.Write(new OrderedDictionary<string, object?>
    {
        ["appVer"] = settings.Build,
        ["resVer"] = settings.Version,
        ["manifest"] = "{base}" + ResourceManifestName,
        ["resUrl"] = "{base}",
    });

    private static string ResourceManifest(BuildSettings settings, SortedDictionary<string, byte[]> files)
    {
        var assets = new OrderedDictionary<string, object?>();
        foreach (var (name, bytes) in files)
        {
            // This MD5 is the one ServerPath uses as the file name, so an entry's name and hash
            // together give the file's place in the server layout.
            assets[name] = new OrderedDictionary<string, object?>
            {
                ["name"] = name,
                ["size"] = bytes.Length,
                ["md5"] = Convert.ToHexStringLower(MD5.HashData(bytes)),
            };
        }

        return JsonWriter.Write(new OrderedDictionary<string, object?>
        {
            ["build"] = settings.Build,
            ["version"] = settings.Version,
            ["assets"] = assets,
        });
    }
}
