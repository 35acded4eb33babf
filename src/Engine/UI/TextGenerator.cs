using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Fonts;

namespace Engine.UI;

/// <summary>
/// Lays out text into a mesh of glyph quads: one quad of four vertices (top-left, top-right, bottom-right,
/// bottom-left) for every character of the text, tags, spaces and newlines included (those collapse to a point),
/// so that vertex 4 × i belongs to character i. Lines cut off by the rectangle's height leave no vertices.
/// </summary>
public sealed class TextGenerator
{
    private const float ItalicSlant = 0.2f;
    private const float Tolerance = 0.001f;

    private readonly List<TextSlot> slots = [];
    private readonly List<float> advances = [];
    private readonly List<FontGlyph?> placed = [];
    private readonly List<LineSpan> spans = [];
    private readonly List<UIVertex> verts = [];
    private readonly List<UICharInfo> characters = [];
    private readonly List<UILineInfo> lines = [];
    private string? lastText;
    private TextGenerationSettings lastSettings;
    private (int Epoch, int Generation) lastAtlas = (-1, -1);

    /// <summary>Vertices of the last layout, four per laid-out character.</summary>
    public IReadOnlyList<UIVertex> Verts => verts;

    /// <summary>Characters of the last layout, in text order.</summary>
    public IReadOnlyList<UICharInfo> Characters => characters;

    /// <summary>Lines of the last layout, each with the index of its first character.</summary>
    public IReadOnlyList<UILineInfo> Lines => lines;

    public int VertexCount => verts.Count;

    public int CharacterCount => characters.Count;

    public int LineCount => lines.Count;

    /// <summary>Width and height of the last layout's laid-out text, in canvas units.</summary>
    public Vector2 TextSize { get; private set; }

    /// <summary>Whether character <paramref name="index"/> of the text last laid out or measured draws a glyph.</summary>
    public bool IsGlyph(int index) => index >= 0 && index < slots.Count && slots[index].Kind == SlotKind.Glyph;

    /// <summary>
    /// Whether character <paramref name="index"/> of the text last laid out or measured is shown: a glyph or the
    /// start of an image quad, not a character of a tag, a newline or a control character.
    /// </summary>
    public bool IsShown(int index) => index >= 0 && index < slots.Count && slots[index].Kind is SlotKind.Glyph or SlotKind.Quad;

    /// <summary>Forgets the last layout, so that the next populate lays out again even with the same input.</summary>
    public void Invalidate() => lastText = null;

    /// <summary>Lays out the text for the settings; false when there is no font to lay out with.</summary>
    public bool Populate(string text, in TextGenerationSettings settings)
    {
        var font = settings.Font;
        if (font == null)
        {
            Clear();
            return false;
        }
        if (lastText == text && lastSettings == settings && lastAtlas == (font.Epoch, font.Atlas.Generation)) return true;
        Measure(text, settings, settings.HorizontalOverflow == HorizontalWrapMode.Wrap);
        Emit(settings);
        lastText = text;
        lastSettings = settings;
        lastAtlas = (font.Epoch, font.Atlas.Generation);
        return true;
    }

    /// <summary>Width the text needs without wrapping.</summary>
    public float GetPreferredWidth(string text, in TextGenerationSettings settings)
    {
        if (settings.Font == null) return 0;
        Measure(text, settings, false);
        lastText = null;
        return spans.Count == 0 ? 0 : spans.Max(s => s.Width);
    }

    /// <summary>Height the text needs when wrapped at the settings' width, every line shown.</summary>
    public float GetPreferredHeight(string text, in TextGenerationSettings settings)
    {
        if (settings.Font == null) return 0;
        Measure(text, settings, settings.HorizontalOverflow == HorizontalWrapMode.Wrap);
        lastText = null;
        return TotalHeight(spans.Count, settings.LineSpacing);
    }

    private void Clear()
    {
        verts.Clear();
        characters.Clear();
        lines.Clear();
        TextSize = Vector2.Zero;
        lastText = null;
    }

    private void Measure(string text, in TextGenerationSettings settings, bool wrap)
    {
        var font = settings.Font!;
        RichTextParser.Parse(text, settings, slots);
        var epoch = font.Epoch;
        PlaceGlyphs(font, settings.ScaleFactor);
        // A full atlas started afresh while placing: the glyphs placed before it are gone, so place them again.
        if (font.Epoch != epoch) PlaceGlyphs(font, settings.ScaleFactor);
        BreakLines(wrap ? settings.GenerationExtents.X : float.PositiveInfinity);
        MeasureLines(font, settings.FontSize);
    }

    private void PlaceGlyphs(Font font, float scale)
    {
        advances.Clear();
        placed.Clear();
        foreach (var slot in slots)
        {
            FontGlyph? glyph = null;
            float advance = 0;
            if (slot.Kind == SlotKind.Glyph)
            {
                glyph = font.GetGlyph(slot.Codepoint, PixelSize(slot.Size, scale), slot.Style);
                advance = glyph == null ? 0 : glyph.Advance / scale;
            }
            else if (slot.Kind == SlotKind.Quad)
            {
                advance = slot.Size * slot.QuadWidth;
            }
            advances.Add(advance);
            placed.Add(glyph);
        }
    }

    // Greedy breaking: a line may break after a space (not a no-break space) and before or after a CJK character;
    // a word longer than the line breaks between characters. Spaces at the end of a line hang past the edge.
    private void BreakLines(float limit)
    {
        spans.Clear();
        int lineStart = 0, breakAt = -1;
        float x = 0;
        var content = false;
        var previous = -1;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.Kind == SlotKind.Newline)
            {
                spans.Add(new LineSpan(lineStart, i + 1));
                lineStart = i + 1;
                (x, breakAt, content, previous) = (0, -1, false, -1);
                continue;
            }
            if (slot.Kind == SlotKind.Hidden) continue;
            var advance = advances[i];
            if (slot.Kind == SlotKind.Glyph && slot.Codepoint == ' ')
            {
                x += advance;
                breakAt = i + 1;
                previous = i;
                continue;
            }
            if (content && previous >= 0 && (IsCjk(slot) || IsCjk(slots[previous]))
                && slot.Codepoint != 0x00A0 && slots[previous].Codepoint != 0x00A0) breakAt = i;
            if (content && x + advance > limit + Tolerance)
            {
                var cut = breakAt > lineStart ? breakAt : i;
                spans.Add(new LineSpan(lineStart, cut));
                lineStart = cut;
                breakAt = -1;
                x = 0;
                content = false;
                for (var k = cut; k < i; k++)
                {
                    x += advances[k];
                    content |= slots[k].Kind == SlotKind.Quad || slots[k] is { Kind: SlotKind.Glyph, Codepoint: not ' ' };
                }
            }
            x += advance;
            content = true;
            previous = i;
        }
        spans.Add(new LineSpan(lineStart, slots.Count));
    }

    private void MeasureLines(Font font, float defaultSize)
    {
        for (var l = 0; l < spans.Count; l++)
        {
            var span = spans[l];
            float ascent = 0, descent = 0, width = 0, x = 0;
            var sized = false;
            for (var i = span.Start; i < span.End; i++)
            {
                var slot = slots[i];
                x += advances[i];
                if (slot.Kind == SlotKind.Quad || slot.Kind == SlotKind.Glyph && slot.Codepoint != ' ' && slot.Codepoint != 0x00A0)
                {
                    width = x;
                }
                if (slot.Kind == SlotKind.Hidden) continue;
                var a = slot.Kind == SlotKind.Quad ? slot.Size : font.AscentAt(slot.Size);
                var d = slot.Kind == SlotKind.Quad ? 0 : slot.Size - a;
                ascent = Math.Max(ascent, a);
                descent = Math.Max(descent, d);
                sized = true;
            }
            if (!sized)
            {
                // An empty line still takes the height of the size in force at its place.
                var size = span.Start < slots.Count ? slots[span.Start].Size : span.Start > 0 ? slots[span.Start - 1].Size : defaultSize;
                ascent = font.AscentAt(size);
                descent = size - ascent;
            }
            spans[l] = span with { Ascent = ascent, Height = ascent + descent, Width = width };
        }
    }

    private float TotalHeight(int count, float lineSpacing)
    {
        if (count == 0) return 0;
        float top = 0;
        for (var l = 0; l < count - 1; l++) top += spans[l].Height * lineSpacing;
        return top + spans[count - 1].Height;
    }

    private void Emit(in TextGenerationSettings settings)
    {
        verts.Clear();
        characters.Clear();
        lines.Clear();
        var extents = settings.GenerationExtents;
        var scale = settings.ScaleFactor;
        var kept = spans.Count;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            kept = 0;
            while (kept < spans.Count && TotalHeight(kept + 1, settings.LineSpacing) <= extents.Y + Tolerance) kept++;
        }
        var total = TotalHeight(kept, settings.LineSpacing);
        var left = -settings.Pivot.X * extents.X;
        var bottom = -settings.Pivot.Y * extents.Y;
        var anchor = (int)settings.TextAnchor;
        var column = anchor % 3;
        var row = anchor / 3;
        var top = row switch
        {
            0 => bottom + extents.Y,
            1 => bottom + (extents.Y + total) / 2,
            _ => bottom + total,
        };
        var atlas = settings.Font!.Atlas;
        float maxWidth = 0;
        for (var l = 0; l < kept; l++)
        {
            var span = spans[l];
            maxWidth = Math.Max(maxWidth, span.Width);
            var x = column switch
            {
                0 => left,
                1 => left + (extents.X - span.Width) / 2,
                _ => left + extents.X - span.Width,
            };
            x = Snap(x, scale);
            var baseline = Snap(top - span.Ascent, scale);
            lines.Add(new UILineInfo(span.Start, span.Height, top, span.Height * (settings.LineSpacing - 1)));
            for (var i = span.Start; i < span.End; i++)
            {
                var advance = advances[i];
                characters.Add(new UICharInfo(new Vector2(x, top), advance));
                EmitQuad(slots[i], placed[i], x, advance, baseline, scale, atlas);
                x += advance;
            }
            top -= span.Height * settings.LineSpacing;
        }
        TextSize = new Vector2(maxWidth, total);
    }

    private void EmitQuad(TextSlot slot, FontGlyph? glyph, float pen, float advance, float baseline, float scale, GlyphAtlas atlas)
    {
        var v = UIVertex.Simple;
        v.Color = slot.Color;
        if (slot.Kind == SlotKind.Quad)
        {
            // The quad only reserves room; what shows there is drawn by whoever placed the tag.
            v.Color = Color32.Clear;
            AddQuad(v, pen, baseline + slot.Size, pen + advance, baseline, Vector4.Zero, 0, baseline);
            return;
        }
        if (glyph == null || glyph.Width == 0)
        {
            AddQuad(v, pen, baseline, pen, baseline, Vector4.Zero, 0, baseline);
            return;
        }
        var x0 = pen + glyph.OffsetX / scale;
        var y0 = baseline + glyph.Top / scale;
        var uv = new Vector4(
            (float)glyph.AtlasX / atlas.Width,
            (float)glyph.AtlasY / atlas.Height,
            (float)(glyph.AtlasX + glyph.Width) / atlas.Width,
            (float)(glyph.AtlasY + glyph.Height) / atlas.Height);
        AddQuad(v, x0, y0, x0 + glyph.Width / scale, y0 - glyph.Height / scale, uv, glyph.Slanted ? ItalicSlant : 0, baseline);
    }

    private void AddQuad(UIVertex v, float left, float top, float right, float bottom, Vector4 uv, float slant, float baseline)
    {
        var topShift = (top - baseline) * slant;
        var bottomShift = (bottom - baseline) * slant;
        v.Position = new Vector3(left + topShift, top, 0);
        v.Uv0 = new Vector4(uv.X, uv.Y, 0, 0);
        verts.Add(v);
        v.Position = new Vector3(right + topShift, top, 0);
        v.Uv0 = new Vector4(uv.Z, uv.Y, 0, 0);
        verts.Add(v);
        v.Position = new Vector3(right + bottomShift, bottom, 0);
        v.Uv0 = new Vector4(uv.Z, uv.W, 0, 0);
        verts.Add(v);
        v.Position = new Vector3(left + bottomShift, bottom, 0);
        v.Uv0 = new Vector4(uv.X, uv.W, 0, 0);
        verts.Add(v);
    }

    private static int PixelSize(float size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    private static float Snap(float value, float scale) => MathF.Round(value * scale) / scale;

    private static bool IsCjk(TextSlot slot) => slot.Kind == SlotKind.Glyph && IsCjk(slot.Codepoint);

    /// <summary>Whether lines may break before and after the character, as between Chinese, Japanese and Korean characters.</summary>
    public static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private readonly record struct LineSpan(int Start, int End, float Ascent = 0, float Height = 0, float Width = 0);
}
