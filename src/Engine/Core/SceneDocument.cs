/*
 * Reads scene JSON by recursive descent into plain nodes and component entries. Parse checks the
 * root, ReadNodes and ReadNode call each other down the "children" lists, and ReadFields collects
 * component values. Expect, RequiredString and Numbers check the shape of what they read and throw
 * a FormatException naming the place, so one malformed entry rejects the whole document. Component
 * and field names are not looked up here; that happens when SceneBuilder builds the scene.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// A scene described as data. The JSON form:
/// <c>{"name":"Boot","objects":[{"name":"UIRoot","active":true,"position":[0,0,0],"rotation":[0,0,0,1],
/// "scale":[1,1,1],"components":[{"type":"Canvas","fields":{"sortingOrder":1}}],"children":[...]}]}</c>;
/// every member but "name" of the scene and "type" of a component is optional.
/// </summary>
public sealed class SceneDocument
{
    public required string Name { get; init; }

    public IReadOnlyList<SceneNode> Objects { get; init; } = Array.Empty<SceneNode>();

    /// <summary>Reads a document; malformed text gives a <see cref="FormatException"/> that says what is wrong.</summary>
    public static SceneDocument Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            // The parsed JSON is disposed on return, so everything kept must be copied out first:
            // the readers fill their lists, strings and numbers at once and hold on to no
            // JsonElement.
            using var doc = JsonDocument.Parse(json);
            var root = Expect(doc.RootElement, JsonValueKind.Object, "the document");
            return new SceneDocument
            {
                Name = RequiredString(root, "name", "the document"),
                Objects = ReadNodes(root, "objects", "the document"),
            };
        }
        catch (JsonException e)
        {
            // Only syntax errors need wrapping; a FormatException thrown by the readers passes
            // through unchanged.
            throw new FormatException($"Scene document is not valid JSON: {e.Message}", e);
        }
    }

    private static List<SceneNode> ReadNodes(JsonElement owner, string member, string where)
    {
        var nodes = new List<SceneNode>();
        // A missing member means an empty list, but one that is present must be an array:
        // "children":null fails the check below.
        if (!owner.TryGetProperty(member, out var list))
            return nodes;
        Expect(list, JsonValueKind.Array, $"\"{member}\" of {where}");
        foreach (var item in list.EnumerateArray())
            nodes.Add(ReadNode(item));
        return nodes;
    }

    private static SceneNode ReadNode(JsonElement e)
    {
        Expect(e, JsonValueKind.Object, "an object entry");
        var name = RequiredString(e, "name", "an object entry");
        // Carried into later messages, so that an error reads, for example, "position" of object
        // "UIRoot".
        var where = $"object \"{name}\"";
        var components = new List<SceneComponentEntry>();
        if (e.TryGetProperty("components", out var list))
        {
            foreach (var c in Expect(list, JsonValueKind.Array, $"\"components\" of {where}").EnumerateArray())
            {
                Expect(c, JsonValueKind.Object, $"a component of {where}");
                components.Add(new SceneComponentEntry
                {
                    Type = RequiredString(c, "type", $"a component of {where}"),
                    Fields = ReadFields(c, where),
                });
            }
        }
        // Only a literal false makes the object inactive; a missing "active", or one such as 0 or
        // null, leaves it active. Left-out transform members become zero position, identity
        // rotation and unit scale, so a bare name gives an object with a neutral transform.
        return new SceneNode
        {
            Name = name,
            Active = !e.TryGetProperty("active", out var active) || active.ValueKind != JsonValueKind.False,
            LocalPosition = e.TryGetProperty("position", out var p) ? ToVector3(Numbers(p, 3, $"\"position\" of {where}")) : Vector3.Zero,
            LocalRotation = e.TryGetProperty("rotation", out var r) ? ToQuaternion(Numbers(r, 4, $"\"rotation\" of {where}")) : Quaternion.Identity,
            LocalScale = e.TryGetProperty("scale", out var s) ? ToVector3(Numbers(s, 3, $"\"scale\" of {where}")) : Vector3.One,
            Components = components,
            Children = ReadNodes(e, "children", where),
        };
    }

    private static Dictionary<string, object> ReadFields(JsonElement component, string where)
    {
        // Names are case-sensitive, and a name repeated within one component keeps its last value.
        var fields = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!component.TryGetProperty("fields", out var obj))
            return fields;
        foreach (var f in Expect(obj, JsonValueKind.Object, $"\"fields\" of a component of {where}").EnumerateObject())
        {
            // Whole numbers are kept as long and others as double: 5 becomes a long, 2.5 a double.
            // The cast to object matters, because without it both arms would take the common type
            // double, and SceneBuilder would then refuse the value for an int member.
            fields[f.Name] = f.Value.ValueKind switch
            {
                JsonValueKind.String => f.Value.GetString()!,
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number => f.Value.TryGetInt64(out var l) ? (object)l : f.Value.GetDouble(),
                _ => throw new FormatException($"Field \"{f.Name}\" of a component of {where} must be text, a number or a boolean."),
            };
        }
        return fields;
    }

    private static JsonElement Expect(JsonElement e, JsonValueKind kind, string what)
    {
        // The element is handed back so that a check and its use fit in one expression.
        if (e.ValueKind != kind)
            throw new FormatException($"Scene document: {what} must be a JSON {kind.ToString().ToLowerInvariant()}.");
        return e;
    }

    private static string RequiredString(JsonElement e, string member, string where)
    {
        // A missing member, null or a number is refused, while an empty string is accepted.
        if (!e.TryGetProperty(member, out var v) || v.ValueKind != JsonValueKind.String)
            throw new FormatException($"Scene document: {where} needs a text \"{member}\".");
        return v.GetString()!;
    }

    private static float[] Numbers(JsonElement e, int count, string what)
    {
        // The exact length is checked before the array is filled, so the index below stays in
        // range and the vector conversions can rely on their three or four entries;
        // "position":[0,0] is refused.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new FormatException($"Scene document: {what} must be a list of {count} numbers.");
        var values = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                throw new FormatException($"Scene document: {what} must be a list of {count} numbers.");
            values[i++] = item.GetSingle();
        }
        return values;
    }

    private static Vector3 ToVector3(float[] v) => new(v[0], v[1], v[2]);

    /// <summary>
    /// The order in the document is x, y, z, w, so [0,0,0,1] is the identity rotation.
    /// </summary>
    private static Quaternion ToQuaternion(float[] v) => new(v[0], v[1], v[2], v[3]);
}
