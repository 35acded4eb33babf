using System.Globalization;
using System.Text.Json;
using Engine.Json;
using Host.Common;
using AssetBundles;

namespace Host.GameLaunch;

/// <summary>
/// The resource manifest: the app build number and resource version a bundle set belongs to, and each file's
/// relative path, size and MD5. Its file form is "manifest.bytes", one JSON object.
/// </summary>
public class PatchManifest
{
    public const string FileName = "manifest.bytes";

    public string? build = "0";
    public string? version = "0.0.1";
    public OrderedDictionary<string, Patch> patches = new(StringComparer.Ordinal);

    /// <summary>
    /// Replaces the contents from a manifest text; null or empty text changes nothing. Members may come in any order
    /// and with any white space; an entry is named by its member name under "assets". "build" and "version" must be
    /// strings: a manifest that would read as no build or no version could never be superseded by a newer package.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not a manifest. The entries are gone by then; build and version keep what they were given before the fault.</exception>
    public void FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json))
            return;
        patches.Clear();
        object? parsed;
        try
        {
            parsed = JsonReader.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("manifest is not JSON: " + e.Message, e);
        }
        if (parsed is not OrderedDictionary<string, object?> root)
            throw new InvalidDataException("manifest is not a JSON object");
        build = RequiredText(root, "build");
        version = RequiredText(root, "version");
        if (Required(root, "assets", "manifest") is not OrderedDictionary<string, object?> assets)
            throw new InvalidDataException("manifest member \"assets\" is not an object");
        foreach (var (key, value) in assets)
        {
            if (value is not OrderedDictionary<string, object?> entry)
                throw new InvalidDataException($"manifest entry \"{key}\" is not an object");
            var patch = new Patch
            {
                name = key,
                size = ToSize(key, Required(entry, "size", key)),
                hash = Required(entry, "md5", key) as string,
            };
            patches[key] = patch;
        }
    }

    /// <summary>The manifest text: compact, members and entries in order.</summary>
    public string ToJson()
    {
        var assets = new OrderedDictionary<string, object?>(patches.Count, StringComparer.Ordinal);
        foreach (var (key, patch) in patches)
        {
            assets[key] = new OrderedDictionary<string, object?>(3)
            {
                ["name"] = patch.name,
                ["size"] = patch.size,
                ["md5"] = patch.hash,
            };
        }
        return JsonWriter.Write(new OrderedDictionary<string, object?>(3)
        {
            ["build"] = build,
            ["version"] = version,
            ["assets"] = assets,
        });
    }

    /// <summary>Writes the manifest as the stored copy, replacing it in one rename; false when the write failed (logged).</summary>
    public bool SaveToDiskCahce() => GameUtility.SafeWriteAllText(AssetBundleUtility.GetPersistentDataPath(FileName), ToJson());

    /// <summary>
    /// The entries of <paramref name="otherManifest"/> that this manifest lacks or holds with another hash (compared
    /// exactly), in the other's order. The entry objects are the other manifest's own.
    /// </summary>
    public OrderedDictionary<string, Patch> CompareTo(PatchManifest otherManifest)
    {
        var changed = new OrderedDictionary<string, Patch>(StringComparer.Ordinal);
        foreach (var (key, patch) in otherManifest.patches)
        {
            if (patches.TryGetValue(key, out var mine) && mine.hash != null && string.Equals(mine.hash, patch.hash, StringComparison.Ordinal))
                continue;
            changed[key] = patch;
        }
        return changed;
    }

    /// <summary>Puts one entry under its name, replacing an entry of that name; a missing entry is ignored.</summary>
    public void UpdateAsset(Patch? newPatch)
    {
        if (newPatch?.name != null)
            patches[newPatch.name] = newPatch;
    }

    private static object? Required(OrderedDictionary<string, object?> map, string member, string where) =>
        map.TryGetValue(member, out var value) ? value : throw new InvalidDataException($"{where} has no member \"{member}\"");

    private static string RequiredText(OrderedDictionary<string, object?> root, string member) =>
        Required(root, member, "manifest") as string
        ?? throw new InvalidDataException($"manifest member \"{member}\" is not a string");

    // Sizes are read leniently, as stored manifests already carry them: whole numbers as they are, fractions rounded
    // half to even, decimal text parsed, booleans as 1 and 0, null as 0.
    private static int ToSize(string key, object? value)
    {
        try
        {
            return value switch
            {
                null => 0,
                bool flag => flag ? 1 : 0,
                long whole => checked((int)whole),
                double fraction => checked((int)Math.Round(fraction, MidpointRounding.ToEven)),
                string text => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture),
                _ => throw new FormatException("not a number"),
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new InvalidDataException($"manifest entry \"{key}\" has a size that is not a 32-bit integer: {e.Message}", e);
        }
    }

    /// <summary>One file of a manifest.</summary>
    public class Patch
    {
        public string? name = "";
        public int size;
        public string? hash = "";
    }
}
