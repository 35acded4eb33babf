namespace Engine.Rendering.Fonts;

/// <summary>A coverage texture that glyph bitmaps are packed into on shelves; it grows when full.</summary>
public sealed class GlyphAtlas : ITexture
{
    /// <summary>The largest side the atlas grows to.</summary>
    public const int MaxSize = 4096;

    private const int Padding = 1;
    private readonly List<Shelf> shelves = [];
    private byte[] alpha;
    private byte[]? rgba;
    private int rgbaVersion = -1;

    /// <summary>Creates an empty atlas of the given starting size.</summary>
    public GlyphAtlas(int width = 256, int height = 256)
    {
        Width = width;
        Height = height;
        alpha = new byte[width * height];
    }

    /// <inheritdoc />
    public int Width { get; private set; }

    /// <inheritdoc />
    public int Height { get; private set; }

    /// <inheritdoc />
    public int Version { get; private set; }

    /// <summary>Changes whenever the size changes or the atlas is cleared, which moves every glyph's texture coordinates.</summary>
    public int Generation { get; private set; }

    /// <summary>Coverage of a pixel (0 to 255).</summary>
    public byte AlphaAt(int x, int y) => alpha[y * Width + x];

    /// <summary>
    /// Copies a bitmap into free space and returns its top-left corner; grows the atlas when needed.
    /// False when the bitmap does not fit even at the largest size.
    /// </summary>
    public bool TryAdd(int width, int height, ReadOnlySpan<byte> bitmap, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0) return true;
        while (!TryPlace(width + Padding, height + Padding, out x, out y))
        {
            if (!Grow()) return false;
        }
        for (var row = 0; row < height; row++)
        {
            bitmap.Slice(row * width, width).CopyTo(alpha.AsSpan((y + row) * Width + x, width));
        }
        Version++;
        return true;
    }

    /// <summary>Forgets every packed bitmap (the atlas keeps its size).</summary>
    public void Clear()
    {
        Array.Clear(alpha);
        shelves.Clear();
        Version++;
        Generation++;
    }

    /// <inheritdoc />
    public ReadOnlySpan<byte> GetPixels()
    {
        if (rgba == null || rgba.Length != alpha.Length * 4) rgba = new byte[alpha.Length * 4];
        if (rgbaVersion != Version)
        {
            for (var i = 0; i < alpha.Length; i++)
            {
                var o = i * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = alpha[i];
            }
            rgbaVersion = Version;
        }
        return rgba;
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Width) return false;
        foreach (var shelf in shelves)
        {
            // Reuse a shelf only when it is not much taller than the glyph, to keep waste low.
            if (h <= shelf.Height && h * 4 >= shelf.Height * 3 && shelf.X + w <= Width)
            {
                x = shelf.X;
                y = shelf.Y;
                shelf.X += w;
                return true;
            }
        }
        var top = shelves.Count == 0 ? 0 : shelves[^1].Y + shelves[^1].Height;
        if (top + h > Height) return false;
        shelves.Add(new Shelf { Y = top, Height = h, X = w });
        y = top;
        return true;
    }

    private bool Grow()
    {
        if (Width >= MaxSize && Height >= MaxSize) return false;
        var newWidth = Width;
        var newHeight = Height;
        // Grow the height first: existing shelves keep their places and only gain room below.
        if (Height <= Width && Height < MaxSize) newHeight *= 2;
        else newWidth *= 2;
        var grown = new byte[newWidth * newHeight];
        for (var row = 0; row < Height; row++)
        {
            alpha.AsSpan(row * Width, Width).CopyTo(grown.AsSpan(row * newWidth));
        }
        alpha = grown;
        Width = newWidth;
        Height = newHeight;
        Version++;
        Generation++;
        return true;
    }

    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }
}
