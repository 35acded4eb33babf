using System.Globalization;
using System.Text.Json;

namespace Engine.Json;

/// <summary>
/// Reads JSON text into plain values that keep each value's kind: objects become
/// <see cref="OrderedDictionary{TKey,TValue}"/> of string to value (document order; a repeated key keeps its first
/// place and its last value), arrays <see cref="List{T}"/> of values, integers <see cref="long"/> (beyond its range,
/// <see cref="double"/>), numbers with a fraction or exponent <see cref="double"/>, and strings, booleans and null as
/// themselves. What <see cref="JsonWriter"/> writes of these kinds reads back to equal values of the same kind.
/// </summary>
/// <remarks>
/// The reader has one failure, "not JSON": besides malformed text it refuses what no value above can hold (a lone
/// surrogate escape in a string or a name, a number beyond the range of a double) and nesting deeper than
/// <see cref="MaxDepth"/>. So everything it answers can be written again by <see cref="JsonWriter"/>.
/// </remarks>
public static class JsonReader
{
    /// <summary>Deeper nesting than this is not read; the writer takes every depth up to it.</summary>
    public const int MaxDepth = 256;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = MaxDepth };

    /// <summary>The value of <paramref name="text"/>.</summary>
    /// <exception cref="JsonException">The text is not one complete JSON value that the reader can hold.</exception>
    public static object? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var document = JsonDocument.Parse(text, Options);
        try
        {
            return Convert(document.RootElement);
        }
        catch (InvalidOperationException e)
        {
            // Escapes are decoded only when a string or a name is read; a lone surrogate cannot become a string.
            throw new JsonException("a string holds an escape that is no character: " + e.Message, e);
        }
    }

    /// <summary>Like <see cref="Parse"/>, answering false instead of throwing for text that is not JSON.</summary>
    public static bool TryParse(string? text, out object? value)
    {
        value = null;
        if (text == null)
            return false;
        try
        {
            value = Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The object that <paramref name="text"/> holds, or null when it is not JSON or not an object.</summary>
    public static OrderedDictionary<string, object?>? ParseObject(string? text) =>
        TryParse(text, out var value) ? value as OrderedDictionary<string, object?> : null;

    private static object? Convert(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new OrderedDictionary<string, object?>();
                foreach (var member in element.EnumerateObject())
                    map[member.Name] = Convert(member.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>();
                foreach (var item in element.EnumerateArray())
                    list.Add(Convert(item));
                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                var raw = element.GetRawText();
                if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0 && element.TryGetInt64(out var integer))
                    return integer;
                var number = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
                return double.IsFinite(number) ? number : throw new JsonException($"the number {raw} is beyond the range of a double");
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
