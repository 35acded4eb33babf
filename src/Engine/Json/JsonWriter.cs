using System.Collections;
using System.Globalization;
using System.Text;

namespace Engine.Json;

/// <summary>
/// The one JSON writer of the program. Output is compact (no white space), keeps object members in the order the
/// map enumerates them (use <see cref="OrderedDictionary{TKey,TValue}"/> for insertion order), writes integers in
/// decimal and every character outside printable ASCII (0x20 to 0x7e) as <c>\u</c> and four lower-case hex digits.
/// Peers and stored files compare these texts byte for byte, so nothing else may write the program's JSON.
/// </summary>
/// <remarks>
/// Accepted values: null, bool, string, char, every integer type and enums (as their number), float, double and
/// decimal (shortest round-trip form, and a float or double always with a fraction or an exponent, "1.0" and
/// "-0.0", so that it reads back as a double and not as an integer; NaN and infinities are refused), string-keyed maps (any
/// <see cref="IDictionary"/> or sequence of string-keyed pairs) and other sequences as arrays.
/// </remarks>
public static class JsonWriter
{
    /// <summary>Deeper nesting than this is taken as a cycle and refused.</summary>
    public const int MaxDepth = 256;

    /// <summary>The compact text of <paramref name="value"/>.</summary>
    /// <exception cref="ArgumentException">A value of a kind JSON cannot hold, or nesting beyond <see cref="MaxDepth"/>.</exception>
    public static string Write(object? value)
    {
        var output = new StringBuilder();
        Write(output, value, 0);
        return output.ToString();
    }

    /// <summary>A JSON string literal, quotes included.</summary>
    public static string Quote(string text)
    {
        var output = new StringBuilder(text.Length + 2);
        WriteString(output, text);
        return output.ToString();
    }

    private static void Write(StringBuilder output, object? value, int depth)
    {
        if (depth > MaxDepth)
            throw new ArgumentException($"JSON nesting deeper than {MaxDepth}");
        switch (value)
        {
            case null:
                output.Append("null");
                break;
            case bool flag:
                output.Append(flag ? "true" : "false");
                break;
            case string text:
                WriteString(output, text);
                break;
            case char letter:
                WriteString(output, letter.ToString());
                break;
            case Enum member:
                output.Append(Convert.ToInt64(member, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                break;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                output.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                break;
            case float single:
                WriteFraction(output, Finite(single, float.IsFinite(single)).ToString("R", CultureInfo.InvariantCulture));
                break;
            case double number:
                WriteFraction(output, Finite(number, double.IsFinite(number)).ToString("R", CultureInfo.InvariantCulture));
                break;
            case decimal exact:
                output.Append(exact.ToString(CultureInfo.InvariantCulture));
                break;
            case IDictionary map:
                WriteObject(output, Pairs(map), depth);
                break;
            case IEnumerable<KeyValuePair<string, object?>> pairs:
                WriteObject(output, pairs, depth);
                break;
            case IEnumerable<KeyValuePair<string, string>> texts:
                WriteObject(output, texts.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)), depth);
                break;
            case IEnumerable items:
                WriteArray(output, items, depth);
                break;
            default:
                throw new ArgumentException($"JSON cannot hold a value of type {value.GetType().FullName}");
        }
    }

    private static void WriteFraction(StringBuilder output, string shortest)
    {
        output.Append(shortest);
        if (shortest.AsSpan().IndexOfAny('.', 'E') < 0)
            output.Append(".0");
    }

    private static T Finite<T>(T number, bool finite) =>
        finite ? number : throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"JSON cannot hold the number {number}"));

    private static IEnumerable<KeyValuePair<string, object?>> Pairs(IDictionary map)
    {
        foreach (DictionaryEntry entry in map)
        {
            if (entry.Key is not string key)
                throw new ArgumentException($"JSON object keys must be strings, not {entry.Key.GetType().FullName}");
            yield return new KeyValuePair<string, object?>(key, entry.Value);
        }
    }

    private static void WriteObject(StringBuilder output, IEnumerable<KeyValuePair<string, object?>> pairs, int depth)
    {
        output.Append('{');
        var first = true;
        foreach (var (key, member) in pairs)
        {
            if (!first)
                output.Append(',');
            first = false;
            WriteString(output, key);
            output.Append(':');
            Write(output, member, depth + 1);
        }
        output.Append('}');
    }

    private static void WriteArray(StringBuilder output, IEnumerable items, int depth)
    {
        output.Append('[');
        var first = true;
        foreach (var item in items)
        {
            if (!first)
                output.Append(',');
            first = false;
            Write(output, item, depth + 1);
        }
        output.Append(']');
    }

    private static void WriteString(StringBuilder output, string text)
    {
        output.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"':
                    output.Append("\\\"");
                    break;
                case '\\':
                    output.Append("\\\\");
                    break;
                case >= ' ' and <= '~':
                    output.Append(c);
                    break;
                default:
                    output.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        output.Append('"');
    }
}
