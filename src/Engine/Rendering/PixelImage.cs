namespace Engine.Rendering;

/// <summary>Pixels read back from a target: RGBA, 4 bytes each, rows from top to bottom.</summary>
public sealed class PixelImage : ITexture
{
    private readonly byte[] pixels;

    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width < 0 || height < 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes do not make {width} x {height} RGBA pixels.", nameof(rgba));
        Width = width;
        Height = height;
        pixels = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <inheritdoc />
    public int Version => 0;

    /// <inheritdoc />
    public ReadOnlySpan<byte> GetPixels() => pixels;

    /// <summary>The pixel at x from the left and y from the top.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var o = (y * Width + x) * 4;
        return new Color32(pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]);
    }
}
