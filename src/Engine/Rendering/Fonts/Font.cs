namespace Engine.Rendering.Fonts;

/// <summary>
/// A stack of faces with fallback: each character comes from the first face that has it.
/// Glyphs are rasterised on first use into one growing atlas, so a text draws with a single texture.
/// </summary>
public sealed class Font
{
    private static readonly Lazy<Font> SystemDefault = new(CreateSystemDefault);

    private readonly FontFace?[] styled = new FontFace?[4];
    private readonly FontFace[] fallbacks;
    private readonly Dictionary<GlyphKey, RasterGlyph?> rasters = [];
    private readonly Dictionary<GlyphKey, FontGlyph?> glyphs = [];
    private readonly int[] single = new int[1];
    private bool atlasFull;

    /// <summary>Creates a font from a regular face, optional styled faces and fallback faces in order of preference.</summary>
    /// <remarks>A missing bold or italic face is synthesised from the regular one (thickened or sheared).</remarks>
    public Font(string name, FontFace? regular, IReadOnlyList<FontFace> fallbacks, FontFace? bold = null, FontFace? italic = null,
        FontFace? boldItalic = null)
    {
        Name = name;
        styled[(int)FontStyle.Normal] = regular;
        styled[(int)FontStyle.Bold] = bold;
        styled[(int)FontStyle.Italic] = italic;
        styled[(int)FontStyle.BoldAndItalic] = boldItalic;
        this.fallbacks = [.. fallbacks];
    }

    /// <summary>The system's sans-serif font with a CJK fallback, both found through fontconfig.</summary>
    public static Font Default => SystemDefault.Value;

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

    /// <summary>Whether any face of the font can show text at all.</summary>
    public bool HasFaces => styled[0] != null || fallbacks.Length > 0;

    /// <summary>Distance from the top of a line to its baseline at a pixel size.</summary>
    public float AscentAt(float pixelSize) => (styled[0] ?? fallbacks.FirstOrDefault())?.AscentAt(pixelSize) ?? pixelSize * 0.8f;

    /// <summary>
    /// The glyph for a character at a pixel size and style, rasterised on first use; null when no face has it.
    /// May grow the atlas, which raises <see cref="AtlasRebuilt"/>.
    /// </summary>
    public FontGlyph? GetGlyph(int codepoint, int pixelSize, FontStyle style)
    {
        // The no-break space only differs from the space in where lines may break.
        if (codepoint == 0x00A0 || codepoint == '\t') codepoint = ' ';
        var key = new GlyphKey(null, codepoint, pixelSize, style);
        if (glyphs.TryGetValue(key, out var known)) return known;
        var generation = Atlas.Generation;
        atlasFull = false;
        var glyph = Resolve(codepoint, pixelSize, style);
        if (atlasFull)
        {
            // The atlas is full at its largest size: start it afresh and retry once.
            glyphs.Clear();
            Atlas.Clear();
            Epoch++;
            atlasFull = false;
            glyph = Resolve(codepoint, pixelSize, style);
        }
        if (!atlasFull) glyphs[key] = glyph;
        if (Atlas.Generation != generation) AtlasRebuilt?.Invoke(this);
        return glyph;
    }

    private FontGlyph? Resolve(int codepoint, int pixelSize, FontStyle style)
    {
        var own = styled[(int)style];
        if (own != null && Place(own, codepoint, pixelSize, false, false) is { } direct) return direct;
        var bold = (style & FontStyle.Bold) != 0;
        var italic = (style & FontStyle.Italic) != 0;
        // Nearest styled face: keep what it has and synthesise the rest.
        var partial = bold ? styled[(int)FontStyle.Bold] : italic ? styled[(int)FontStyle.Italic] : null;
        if (partial != null && partial != own)
        {
            var hasBold = styled[(int)FontStyle.Bold] == partial;
            if (Place(partial, codepoint, pixelSize, bold && !hasBold, italic && hasBold) is { } near) return near;
        }
        var regular = styled[(int)FontStyle.Normal];
        if (regular != null && regular != own && Place(regular, codepoint, pixelSize, bold, italic) is { } plain) return plain;
        foreach (var face in fallbacks)
        {
            if (Place(face, codepoint, pixelSize, bold, italic) is { } fallback) return fallback;
        }
        return null;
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

    private static Font CreateSystemDefault()
    {
        var regularPath = FontLocator.Find("sans");
        var regular = regularPath == null ? null : FontFace.Load(regularPath);
        FontFace? Styled(string pattern)
        {
            var path = FontLocator.Find(pattern);
            return path == null || path == regularPath ? null : FontFace.Load(path);
        }
        var fallbacks = new List<FontFace>();
        var cjkPath = FontLocator.FindCovering(":charset=4e2d");
        if (cjkPath != null && cjkPath != regularPath && FontFace.Load(cjkPath) is { } cjk) fallbacks.Add(cjk);
        if (regular == null && fallbacks.Count == 0) Core.Debug.LogError("no system font found through fontconfig: text will not show");
        return new Font("sans", regular, fallbacks, Styled("sans:bold"), Styled("sans:italic"), Styled("sans:bold:italic"));
    }

    private readonly record struct GlyphKey(FontFace? Face, int Codepoint, int PixelSize, FontStyle Style);
}
