/*
 * Turns a string into style-resolved slots in one forward pass. Parse keeps the current style,
 * size and colour, and asks TryTag at each "<" whether a complete tag starts there. An opening tag
 * pushes the values in force before it onto a stack, and the matching closing tag pops them back.
 * Every branch adds as many slots as it consumes characters, so the finished list is exactly as
 * long as the text, and any new branch must keep to that.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Rendering.Fonts;

namespace Engine.UI;

/// <summary>
/// Splits a text into one slot per character, reading the tags b, i, size, color, material and quad.
/// Tag characters stay in the sequence as hidden slots, so character indices keep matching the text.
/// A tag that does not parse, or a closing tag that does not close the innermost open tag, is plain text.
/// </summary>
internal static class RichTextParser
{
    /// <summary>
    /// The comparer does two jobs: it ignores case, and it supports the span lookup in TryColor,
    /// which would throw with a comparer that lacks it.
    /// </summary>
    private static readonly Dictionary<string, Color32> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0, 255, 255, 255), ["black"] = new(0, 0, 0, 255), ["blue"] = new(0, 0, 255, 255),
        ["brown"] = new(165, 42, 42, 255), ["cyan"] = new(0, 255, 255, 255), ["darkblue"] = new(0, 0, 160, 255),
        ["fuchsia"] = new(255, 0, 255, 255), ["green"] = new(0, 128, 0, 255), ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255), ["lightblue"] = new(173, 216, 230, 255), ["lime"] = new(0, 255, 0, 255),
        ["magenta"] = new(255, 0, 255, 255), ["maroon"] = new(128, 0, 0, 255), ["navy"] = new(0, 0, 128, 255),
        ["olive"] = new(128, 128, 0, 255), ["orange"] = new(255, 165, 0, 255), ["purple"] = new(128, 0, 128, 255),
        ["red"] = new(255, 0, 0, 255), ["silver"] = new(192, 192, 192, 255), ["teal"] = new(0, 128, 128, 255),
        ["white"] = new(255, 255, 255, 255), ["yellow"] = new(255, 255, 0, 255),
    };

    /// <summary>
    /// The caller's list is emptied first and then filled. Tags left open at the end simply apply
    /// up to the last character. With RichText off, "&lt;" is an ordinary glyph.
    /// </summary>
    public static void Parse(string text, in TextGenerationSettings settings, List<TextSlot> slots)
    {
        slots.Clear();
        var open = new List<OpenTag>();
        var style = settings.FontStyle;
        float size = settings.FontSize;
        var color = settings.Color;
        for (var i = 0; i < text.Length;)
        {
            var ch = text[i];
            if (settings.RichText && ch == '<' && TryTag(text, i, out var tag))
            {
                if (tag.Kind == TagKind.Quad)
                {
                    // A quad stands alone and is never pushed. Its first character carries the
                    // visible slot and the rest are hidden, so "<quad size=20>" yields 1 + 13
                    // slots for its 14 characters.
                    slots.Add(new TextSlot(SlotKind.Quad, 0, style, tag.Size, color, tag.Width));
                    AddHidden(slots, tag.Length - 1, style, size, color);
                    i += tag.Length;
                    continue;
                }
                if (tag.Closing)
                {
                    // In "<b><i>x</b>" the innermost open tag is italic, so "</b>" is shown as
                    // text and both styles stay on. Only the "<" is consumed here; the following
                    // characters are read on their own.
                    if (open.Count == 0 || open[^1].Kind != tag.Kind) goto plain;
                    var popped = open[^1];
                    open.RemoveAt(open.Count - 1);
                    (style, size, color) = (popped.Style, popped.Size, popped.Color);
                }
                else
                {
                    // The state is saved before the switch changes it. After "<size=20><size=30>",
                    // the first "</size>" therefore returns to 20 and not to the size in the
                    // settings.
                    open.Add(new OpenTag(tag.Kind, style, size, color));
                    switch (tag.Kind)
                    {
                        case TagKind.Bold: style |= FontStyle.Bold; break;
                        case TagKind.Italic: style |= FontStyle.Italic; break;
                        case TagKind.Size: size = tag.Size; break;
                        // The tag's alpha is scaled by the alpha of the settings, so faded text
                        // stays faded: 128 with 128 gives 128 * 128 / 255 = 64. A surrounding
                        // color tag has no part in this.
                        case TagKind.Color: color = tag.Color with { A = (byte)(tag.Color.A * settings.Color.A / 255) }; break;
                    }
                }
                AddHidden(slots, tag.Length, style, size, color);
                i += tag.Length;
                continue;
            }
        plain:
            if (ch == '\n')
            {
                slots.Add(new TextSlot(SlotKind.Newline, '\n', style, size, color, 0));
            }
            else if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // A surrogate pair is one glyph but two characters, so the second half gets a
                // hidden slot to keep the indices in step.
                slots.Add(new TextSlot(SlotKind.Glyph, char.ConvertToUtf32(ch, text[i + 1]), style, size, color, 0));
                AddHidden(slots, 1, style, size, color);
                i += 2;
                continue;
            }
            else if (ch < ' ' && ch != '\t')
            {
                // Other control characters, such as a carriage return, keep their index but are
                // not drawn as glyphs.
                slots.Add(new TextSlot(SlotKind.Hidden, ch, style, size, color, 0));
            }
            else
            {
                slots.Add(new TextSlot(SlotKind.Glyph, ch, style, size, color, 0));
            }
            i++;
        }
    }

    private static void AddHidden(List<TextSlot> slots, int count, FontStyle style, float size, Color32 color)
    {
        for (var k = 0; k < count; k++) slots.Add(new TextSlot(SlotKind.Hidden, 0, style, size, color, 0));
    }

    /// <summary>
    /// Recognises one tag whose "&lt;" is at start. The length reported runs from "&lt;" to "&gt;"
    /// inclusive, 3 for "&lt;b&gt;", and Parse advances by it. On false the text is left for Parse
    /// to treat as plain.
    /// </summary>
    private static bool TryTag(string text, int start, out Tag tag)
    {
        tag = default;
        // A tag holds no "<" or newline, so the search stops at the first of the three: the text after a "<" is read
        // only up to the next "<", and the whole parse reads each character a bounded number of times.
        var stop = text.AsSpan(start + 1).IndexOfAny('<', '\n', '>');
        // A stop of -1 means none of the three characters follows, and 0 covers "<>" and "<<".
        // Past this test the body has at least one character, so body[0] is valid.
        if (stop <= 0 || text[start + 1 + stop] != '>') return false;
        var end = start + 1 + stop;
        var body = text.AsSpan(start + 1, stop);
        var length = end - start + 1;
        if (body[0] == '/')
        {
            // The name must match exactly, so "</b >" is plain text. A quad has nothing to close.
            var kind = KindOf(body[1..]);
            tag = new Tag(kind, true, length, 0, default, 0);
            return kind != TagKind.None && kind != TagKind.Quad;
        }
        var eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..].Trim());
        // Quad is tested before KindOf because the name is cut at the first "=": for "<quad
        // size=20>" it is "quad size". Requiring a space after the fourth letter keeps words such
        // as "quadrant" out.
        if (name.StartsWith("quad", StringComparison.OrdinalIgnoreCase) && (name.Length == 4 || name[4] == ' '))
        {
            return TryQuad(body[4..], length, out tag);
        }
        switch (KindOf(name))
        {
            // Bold and italic take no value, so "<b=1>" falls through to the default case and
            // stays plain text.
            case TagKind.Bold when eq < 0:
                tag = new Tag(TagKind.Bold, false, length, 0, default, 0);
                return true;
            case TagKind.Italic when eq < 0:
                tag = new Tag(TagKind.Italic, false, length, 0, default, 0);
                return true;
            case TagKind.Size when TryNumber(value, out var size) && size > 0:
                tag = new Tag(TagKind.Size, false, length, size, default, 0);
                return true;
            case TagKind.Color when TryColor(value, out var color):
                tag = new Tag(TagKind.Color, false, length, 0, color, 0);
                return true;
            // The number is checked and then dropped: a material tag is hidden and nests like the
            // others but changes no style.
            case TagKind.Material when TryNumber(value, out _):
                tag = new Tag(TagKind.Material, false, length, 0, default, 0);
                return true;
            default:
                return false;
        }
    }

    // Attributes "name", "size" (height in canvas units), "width" (width as a multiple of the size) and the
    // material and texture-rectangle ones, which only need to parse.
    private static bool TryQuad(ReadOnlySpan<char> attributes, int length, out Tag tag)
    {
        tag = default;
        // Width falls back to 1, a square quad, while a missing size rejects the tag.
        float size = 0, width = 1;
        var hasSize = false;
        // Trimming only the end leaves the offsets unchanged, so the ranges can index the
        // untrimmed attributes.
        foreach (var range in attributes.TrimEnd('/').Split(' '))
        {
            var part = attributes[range];
            // Consecutive spaces and the one after "quad" produce empty parts.
            if (part.IsEmpty || part.SequenceEqual("/")) continue;
            var eq = part.IndexOf('=');
            // One attribute without a name or "=" makes the entire quad plain text.
            if (eq <= 0) return false;
            var key = part[..eq];
            var value = Unquote(part[(eq + 1)..]);
            if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                if (!TryNumber(value, out size) || size < 0) return false;
                hasSize = true;
            }
            else if (key.Equals("width", StringComparison.OrdinalIgnoreCase))
            {
                if (!TryNumber(value, out width) || width < 0) return false;
            }
        }
        if (!hasSize) return false;
        tag = new Tag(TagKind.Quad, false, length, size, default, width);
        return true;
    }

    private static TagKind KindOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return TagKind.Bold;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return TagKind.Italic;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return TagKind.Size;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return TagKind.Color;
        if (name.Equals("material", StringComparison.OrdinalIgnoreCase)) return TagKind.Material;
        if (name.Equals("quad", StringComparison.OrdinalIgnoreCase)) return TagKind.Quad;
        return TagKind.None;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        // Hex colours need the "#"; without it the value is looked up as a name. An empty value
        // matches neither and fails.
        if (value.Length > 0 && value[0] == '#') return Color32.TryParseHex(value, out color);
        return Names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    /// <summary>
    /// The invariant culture keeps "1.5" readable under any system language. The finite test
    /// rejects "NaN" and "Infinity", which would otherwise parse and reach the layout as sizes.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> value, out float number) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && float.IsFinite(number);

    /// <summary>
    /// Removes one pair of matching quotes. The length test keeps a lone quote, which is both first
    /// and last character, from being sliced.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    private enum TagKind
    {
        None,
        Bold,
        Italic,
        Size,
        Color,
        Material,
        Quad,
    }

    /// <summary>
    /// Length counts all characters of the tag. Size, Color and Width are meaningful just for the
    /// kinds that use them and are zero or default otherwise.
    /// </summary>
    private readonly record struct Tag(TagKind Kind, bool Closing, int Length, float Size, Color32 Color, float Width);

    /// <summary>
    /// Holds the state to go back to when the tag closes, not the state that the tag sets.
    /// </summary>
    private readonly record struct OpenTag(TagKind Kind, FontStyle Style, float Size, Color32 Color);
}
