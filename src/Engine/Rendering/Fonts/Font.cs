using System.Globalization;

namespace Engine.Rendering.Fonts;

/// <summary>
/// An ordered stack of face sets: each character comes from the first set that has it, in the style asked for
/// where the set has that face, else synthesised from its regular face. A character no set has draws as the
/// stack's replacement glyph. Glyphs are rasterised on first use into one growing atlas, so a text draws with a
/// single texture.
/// </summary>
public sealed class Font
{
    private const int Replacement = 0xFFFD;
    private static readonly Lazy<Font> SystemDefault = new(() => LoadSystem());

    private readonly FaceSet[] stack;
    private readonly Dictionary<GlyphKey, RasterGlyph?> rasters = [];
    private readonly Dictionary<GlyphKey, FontGlyph?> glyphs = [];
    private readonly int[] single = new int[1];
    private bool atlasFull;

    /// <summary>Creates a font from face sets in order of preference.</summary>
    public Font(string name, IReadOnlyList<FaceSet> stack)
    {
        Name = name;
        this.stack = [.. stack];
    }

    /// <summary>The system's sans-serif stack, found through fontconfig under the process's locale.</summary>
    public static Font Default => SystemDefault.Value;

    /// <summary>
    /// A new font on the system's sans-serif stack as fontconfig sorts it under the locale (null: the process's own).
    /// The stack is checked for a face with Latin letters and one with Chinese characters, since the program's
    /// texts mix both whatever the system's language.
    /// </summary>
    public static Font LoadSystem(string? locale = null)
    {
        var stack = FontLocator.FindStack("sans", locale);
        if (stack.Count == 0)
        {
            Core.Debug.LogError("no system font found through fontconfig: text draws as replacement boxes");
        }
        else
        {
            if (!stack.Any(s => s.MayCover('A'))) Core.Debug.LogError("no system font has Latin letters: they draw as replacement glyphs");
            if (!stack.Any(s => s.MayCover(0x4E2D))) Core.Debug.LogError("no system font has Chinese characters: they draw as replacement glyphs");
        }
        return new Font("sans", stack);
    }

    /// <summary>Name for logs and templates.</summary>
    public string Name { get; }

    /// <summary>The texture holding every rasterised glyph.</summary>
    public GlyphAtlas Atlas { get; } = new();

    /// <summary>
    /// Raised when the atlas grew or was rebuilt: the texture coordinates of every glyph moved, so texts must lay out again.
    /// </summary>
    public event Action<Font>? AtlasRebuilt;

    /// <summary>Changes when the atlas was started afresh, which drops the place of every glyph laid out before.</summary>
    public int Epoch { get; private set; }

    /// <summary>Distance from the top of a line to its baseline at a pixel size, by the first face of the stack.</summary>
    public float AscentAt(float pixelSize)
    {
        foreach (var set in stack)
        {
            if (set.Face(FontStyle.Normal) is { } face) return face.AscentAt(pixelSize);
        }
        return pixelSize * 0.8f;
    }

    /// <summary>
    /// The glyph for a character at a pixel size and style, rasterised on first use. A character no face has is the
    /// replacement glyph (the stack's U+FFFD, else a drawn box); only format and control characters no face has
    /// are null, and draw as nothing. May grow the atlas, which raises <see cref="AtlasRebuilt"/>.
    /// </summary>
    public FontGlyph? GetGlyph(int codepoint, int pixelSize, FontStyle style)
    {
        // The no-break space only differs from the space in where lines may break.
        if (codepoint == 0x00A0 || codepoint == '\t') codepoint = ' ';
        var key = new GlyphKey(null, codepoint, pixelSize, style);
        if (glyphs.TryGetValue(key, out var known)) return known;
        var generation = Atlas.Generation;
        atlasFull = false;
        var glyph = Choose(codepoint, pixelSize, style);
        if (atlasFull)
        {
            // The atlas is full at its largest size: start it afresh and retry once.
            glyphs.Clear();
            Atlas.Clear();
            Epoch++;
            atlasFull = false;
            glyph = Choose(codepoint, pixelSize, style);
        }
        if (!atlasFull) glyphs[key] = glyph;
        if (Atlas.Generation != generation) AtlasRebuilt?.Invoke(this);
        return glyph;
    }

    private FontGlyph? Choose(int codepoint, int pixelSize, FontStyle style)
    {
        if (Resolve(codepoint, pixelSize, style) is { } glyph) return glyph;
        if (atlasFull) return null;
        var category = codepoint is >= 0 and <= 0x10FFFF ? CharUnicodeInfo.GetUnicodeCategory(codepoint) : UnicodeCategory.OtherNotAssigned;
        switch (category)
        {
            case UnicodeCategory.Control or UnicodeCategory.Format:
                return null;
            case UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                // A stack without even a space still spaces words.
                return codepoint == ' ' ? new FontGlyph(MathF.Round(pixelSize * 0.3f), 0, 0, 0, 0, 0, 0, false) : GetGlyph(' ', pixelSize, style);
        }
        return codepoint == Replacement ? Box(pixelSize) : GetGlyph(Replacement, pixelSize, style);
    }

    private FontGlyph? Resolve(int codepoint, int pixelSize, FontStyle style)
    {
        var bold = (style & FontStyle.Bold) != 0;
        var italic = (style & FontStyle.Italic) != 0;
        foreach (var set in stack)
        {
            if (!set.MayCover(codepoint)) continue;
            var own = set.Face(style);
            if (own != null && Place(own, codepoint, pixelSize, false, false) is { } direct) return direct;
            // Nearest styled face: keep what it has and synthesise the rest.
            var partial = bold ? set.Face(FontStyle.Bold) : italic ? set.Face(FontStyle.Italic) : null;
            if (partial != null && partial != own)
            {
                var hasBold = set.Face(FontStyle.Bold) == partial;
                if (Place(partial, codepoint, pixelSize, bold && !hasBold, italic && hasBold) is { } near) return near;
            }
            var regular = set.Face(FontStyle.Normal);
            if (regular != null && regular != own && Place(regular, codepoint, pixelSize, bold, italic) is { } plain) return plain;
            if (atlasFull) return null;
        }
        return null;
    }

    // An outlined box for a character that no face has, not even the replacement character.
    private FontGlyph? Box(int pixelSize)
    {
        var width = Math.Max(3, pixelSize / 2);
        var height = Math.Max(3, pixelSize * 7 / 10);
        var line = Math.Max(1, pixelSize / 16);
        var bitmap = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var edge = x < line || y < line || x >= width - line || y >= height - line;
                bitmap[y * width + x] = edge ? (byte)255 : (byte)0;
            }
        }
        if (!Atlas.TryAdd(width, height, bitmap, out var ax, out var ay))
        {
            atlasFull = true;
            return null;
        }
        var gap = Math.Max(1, pixelSize / 10);
        return new FontGlyph(width + 2 * gap, gap, height, width, height, ax, ay, false);
    }

    private FontGlyph? Place(FontFace face, int codepoint, int pixelSize, bool thicken, bool slant)
    {
        var raster = Raster(face, codepoint, pixelSize);
        if (raster == null) return null;
        var width = raster.Width;
        var bitmap = raster.Alpha;
        var advance = raster.Advance;
        if (thicken && width > 0)
        {
            var extra = Math.Max(1, pixelSize / 24);
            bitmap = Thicken(raster.Alpha, raster.Width, raster.Height, extra);
            width += extra;
            advance += extra;
        }
        if (!Atlas.TryAdd(width, raster.Height, bitmap, out var x, out var y))
        {
            atlasFull = true;
            return null;
        }
        return new FontGlyph(advance, raster.OffsetX, raster.Top, width, raster.Height, x, y, slant);
    }

    private RasterGlyph? Raster(FontFace face, int codepoint, int pixelSize)
    {
        var key = new GlyphKey(face, codepoint, pixelSize, FontStyle.Normal);
        if (rasters.TryGetValue(key, out var raster)) return raster;
        single[0] = codepoint;
        raster = face.Rasterise(single, pixelSize)[0];
        rasters[key] = raster;
        return raster;
    }

    // Widens each row by running a maximum over the given number of pixels to the left.
    private static byte[] Thicken(byte[] alpha, int width, int height, int extra)
    {
        var w = width + extra;
        var result = new byte[w * height];
        for (var row = 0; row < height; row++)
        {
            for (var x = 0; x < w; x++)
            {
                byte best = 0;
                for (var k = 0; k <= extra; k++)
                {
                    var sx = x - k;
                    if (sx >= 0 && sx < width) best = Math.Max(best, alpha[row * width + sx]);
                }
                result[row * w + x] = best;
            }
        }
        return result;
    }

    private readonly record struct GlyphKey(FontFace? Face, int Codepoint, int PixelSize, FontStyle Style);
}
