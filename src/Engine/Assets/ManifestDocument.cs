using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The contents of the bundle dependency manifest: every bundle with its hash, its variant and its direct
/// dependencies. Stored as JSON: {"bundles":[{"name":..,"hash":..,"variant":..,"dependencies":[..]}]}.
/// </summary>
public sealed class ManifestDocument
{
    private readonly List<Bundle> bundles = [];
    private readonly Dictionary<string, Bundle> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> allDependencies = new(StringComparer.Ordinal);

    // The walk's working sets, kept between walks: each bundle's first question would otherwise make three
    // collections that die at once.
    private readonly HashSet<string> walkVisited = new(StringComparer.Ordinal);
    private readonly List<string> walkResult = [];
    private readonly Stack<(string Name, int Next)> walkStack = new();
    private const int LargeWalk = 1_000;

    public IReadOnlyList<Bundle> Bundles => bundles;

    public void Add(string name, Hash128 hash, IEnumerable<string> dependencies, string variant = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var bundle = new Bundle(name, hash, variant, [.. dependencies]);
        if (!byName.TryAdd(name, bundle))
            throw new ArgumentException($"bundle {name} listed twice", nameof(name));
        bundles.Add(bundle);
        allDependencies.Clear();
    }

    public bool Contains(string name) => byName.ContainsKey(name);

    public Hash128 GetHash(string name) => byName.TryGetValue(name, out var bundle) ? bundle.Hash : default;

    public string[] GetDirectDependencies(string name) =>
        byName.TryGetValue(name, out var bundle) ? [.. bundle.Dependencies] : [];

    /// <summary>
    /// Dependencies on all levels, each once, deepest first (a dependency's own dependencies come before it),
    /// so requests made in this order fetch what is needed first. Cycles are cut where they close.
    /// </summary>
    public string[] GetAllDependencies(string name)
    {
        if (!byName.TryGetValue(name, out var bundle))
            return [];
        if (!allDependencies.TryGetValue(name, out var all))
        {
            var result = walkResult;
            var visited = walkVisited;
            result.Clear();
            visited.Clear();
            visited.Add(name);
            // Indexed: a foreach over the read-only list would box its enumerator for every bundle.
            var dependencies = bundle.Dependencies;
            for (var i = 0; i < dependencies.Count; i++)
                Visit(dependencies[i], visited, result);
            all = [.. result];
            allDependencies[name] = all;
            // Clearing a set costs its capacity: one huge walk must not make every later one pay for it.
            if (visited.Count > LargeWalk)
            {
                visited.Clear();
                visited.TrimExcess();
            }
        }

        return [.. all];
    }

    public byte[] ToBytes()
    {
        var output = new MemoryStream();
        using (var writer = new Utf8JsonWriter(output))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("bundles");
            foreach (var bundle in bundles)
            {
                writer.WriteStartObject();
                writer.WriteString("name", bundle.Name);
                writer.WriteString("hash", bundle.Hash.ToString());
                writer.WriteString("variant", bundle.Variant);
                writer.WriteStartArray("dependencies");
                foreach (var dependency in bundle.Dependencies)
                    writer.WriteStringValue(dependency);
                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return output.ToArray();
    }

    /// <summary>The document in <paramref name="bytes"/>, or null with a logged reason.</summary>
    public static ManifestDocument? Parse(ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var json = JsonDocument.Parse(Encoding.UTF8.GetString(bytes));
            var document = new ManifestDocument();
            foreach (var item in json.RootElement.GetProperty("bundles").EnumerateArray())
            {
                var name = item.GetProperty("name").GetString();
                if (!Hash128.TryParse(item.GetProperty("hash").GetString(), out var hash) || string.IsNullOrEmpty(name))
                    throw new FormatException("a bundle without a name or a valid hash");
                var variant = item.TryGetProperty("variant", out var v) ? v.GetString() ?? "" : "";
                var dependencies = item.GetProperty("dependencies").EnumerateArray()
                    .Select(d => d.GetString() ?? throw new FormatException("a dependency that is not a name"));
                document.Add(name, hash, dependencies, variant);
            }

            return document;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException
                                      or KeyNotFoundException or ArgumentException)
        {
            Debug.LogError($"Not a valid dependency manifest: {e.Message}");
            return null;
        }
    }

    // Iterative, so that a hostile manifest with a very long chain cannot exhaust the stack.
    private void Visit(string root, HashSet<string> visited, List<string> result)
    {
        if (!visited.Add(root))
            return;
        var stack = walkStack;
        stack.Clear();
        stack.Push((root, 0));
        while (stack.Count > 0)
        {
            var (name, next) = stack.Pop();
            var dependencies = byName.TryGetValue(name, out var bundle) ? bundle.Dependencies : [];
            if (next < dependencies.Count)
            {
                stack.Push((name, next + 1));
                if (visited.Add(dependencies[next]))
                    stack.Push((dependencies[next], 0));
                continue;
            }

            result.Add(name);
        }
    }

    /// <summary>One bundle of the manifest.</summary>
    public sealed record Bundle(string Name, Hash128 Hash, string Variant, IReadOnlyList<string> Dependencies);
}
