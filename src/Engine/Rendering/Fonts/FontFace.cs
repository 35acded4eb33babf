using System.Buffers.Binary;
using Raylib_cs;

namespace Engine.Rendering.Fonts;

/// <summary>One TrueType/OpenType font file held in memory: its vertical metrics and CPU glyph rasterising.</summary>
/// <remarks>Rasterising runs on the CPU, so it needs no window or graphics context.</remarks>
public sealed class FontFace
{
    private readonly byte[] data;

    private FontFace(string name, byte[] data, int ascender, int descender)
    {
        Name = name;
        this.data = data;
        Ascender = ascender;
        Descender = descender;
    }

    /// <summary>File name of the face, for logs.</summary>
    public string Name { get; }

    /// <summary>Ascender of the face in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Descender of the face in font units (negative).</summary>
    public int Descender { get; }

    /// <summary>Distance from the top of a line of the given pixel height to its baseline.</summary>
    /// <remarks>Glyphs are scaled so that ascender minus descender spans the pixel height.</remarks>
    public float AscentAt(float pixelHeight) => pixelHeight * Ascender / (Ascender - Descender);

    /// <summary>
    /// Loads a face from a file (face <paramref name="index"/> of a collection); null with a logged error when it is
    /// missing or not a usable font.
    /// </summary>
    public static FontFace? Load(string path, int index = 0)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Core.Debug.LogError($"font {path} cannot be read: {e.Message}");
            return null;
        }
        var face = FromBytes(Path.GetFileName(path), bytes, index);
        if (face == null) Core.Debug.LogError($"font {path} (face {index}) is not a TrueType or OpenType font");
        return face;
    }

    /// <summary>
    /// A face from the bytes of a font file (face <paramref name="index"/> of a collection), or null when they hold
    /// no such face with a readable horizontal header.
    /// </summary>
    public static FontFace? FromBytes(string name, byte[] bytes, int index = 0)
    {
        if (FontCollection.IsCollection(bytes))
        {
            // The rasteriser reads single faces only: the face is copied out into a file of its own.
            if (FontCollection.ExtractFace(bytes, index) is not { } single) return null;
            bytes = single;
        }
        else if (index != 0)
        {
            return null;
        }
        if (!TryReadVerticalMetrics(bytes, out var ascender, out var descender)) return null;
        return new FontFace(name, bytes, ascender, descender);
    }

    /// <summary>
    /// Rasterises the codepoints at a pixel height. An entry is null where the face has no glyph for the codepoint.
    /// </summary>
    public unsafe RasterGlyph?[] Rasterise(ReadOnlySpan<int> codepoints, int pixelHeight)
    {
        var result = new RasterGlyph?[codepoints.Length];
        if (codepoints.Length == 0 || pixelHeight <= 0) return result;
        var ascent = AscentAt(pixelHeight);
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, pixelHeight, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return result;
            try
            {
                for (var i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    var image = g.Image;
                    var hasPixels = image.Data != null && image.Width > 0 && image.Height > 0;
                    // The loader reports a glyph the face lacks as one without advance and without pixels.
                    if (g.AdvanceX == 0 && !hasPixels) continue;
                    byte[] alpha;
                    int width = 0, height = 0;
                    // The space comes back as a blank cell; keep only real coverage.
                    if (hasPixels && codepoints[i] != ' ' && image.Format == PixelFormat.UncompressedGrayscale)
                    {
                        width = image.Width;
                        height = image.Height;
                        alpha = new ReadOnlySpan<byte>(image.Data, width * height).ToArray();
                    }
                    else
                    {
                        alpha = [];
                    }
                    result[i] = new RasterGlyph(codepoints[i], g.AdvanceX, g.OffsetX, ascent - g.OffsetY, width, height, alpha);
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
        return result;
    }

    // The rasteriser scales by the horizontal header's ascender and descender, so those are the metrics to match.
    private static bool TryReadVerticalMetrics(byte[] bytes, out int ascender, out int descender)
    {
        ascender = descender = 0;
        if (bytes.Length < 12) return false;
        var span = bytes.AsSpan();
        var tag = BinaryPrimitives.ReadUInt32BigEndian(span);
        // TrueType (0x00010000 or "true") and CFF-flavoured OpenType ("OTTO").
        if (tag != 0x00010000 && tag != 0x74727565 && tag != 0x4F54544F) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + i * 16;
            if (record + 16 > bytes.Length) return false;
            if (BinaryPrimitives.ReadUInt32BigEndian(span[record..]) != 0x68686561) continue; // "hhea"
            var offset = BinaryPrimitives.ReadUInt32BigEndian(span[(record + 8)..]);
            if (offset > (uint)bytes.Length - 8) return false;
            ascender = BinaryPrimitives.ReadInt16BigEndian(span[((int)offset + 4)..]);
            descender = BinaryPrimitives.ReadInt16BigEndian(span[((int)offset + 6)..]);
            return ascender > descender && ascender > 0;
        }
        return false;
    }
}
