using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// An image. One made from PNG or JPEG bytes keeps them and decodes on first use of its pixels, since every mapped
/// asset of an arriving bundle is loaded in the frame it arrives; its size is read from the image's header at once.
/// Pixels are 8-bit RGBA, rows from the top.
/// </summary>
public sealed class Texture2D : EngineObject, Rendering.ITexture
{
    /// <summary>The largest image decoded (64 Mi pixels, 256 MiB of RGBA): a larger header is refused unread.</summary>
    public const long MaxPixels = Rendering.ImageCodec.MaxPixels;

    private readonly object gate = new();
    private byte[]? encoded;
    private byte[]? pixels;

    /// <summary>A texture of PNG or JPEG bytes, decoded lazily. Other bytes give a 0 x 0 texture and a log line.</summary>
    public Texture2D(string name, byte[] image)
    {
        Name = name;
        encoded = image ?? throw new ArgumentNullException(nameof(image));
        var size = Rendering.ImageCodec.ReadSize(image);
        if (size == null)
            Debug.LogError($"Texture {name} is not a PNG or JPEG image");
        else if ((long)size.Value.Width * size.Value.Height > MaxPixels)
        {
            Debug.LogError($"Texture {name} is larger than {MaxPixels} pixels: {size.Value.Width} x {size.Value.Height}");
            size = null;
            encoded = null;
        }
        (Width, Height) = size ?? (0, 0);
    }

    /// <summary>A texture of RGBA pixels (4 bytes each, rows from the top).</summary>
    public Texture2D(string name, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"{width} x {height} pixels need {width * height * 4} bytes", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        pixels = rgba;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>True once the pixels exist in memory.</summary>
    public bool IsDecoded
    {
        get
        {
            lock (gate)
                return pixels != null;
        }
    }

    /// <summary>Grows each time the pixels are replaced, so that a renderer knows to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>The RGBA pixels, decoding the image on first use; empty when it cannot be decoded.</summary>
    public byte[] GetPixels()
    {
        lock (gate)
        {
            if (pixels != null)
                return pixels;
            var (width, height) = (0, 0);
            pixels = encoded == null ? [] : Rendering.ImageCodec.DecodeRgba(encoded, out width, out height) ?? [];
            if (pixels.Length == 0 && Width > 0)
                Debug.LogError($"Texture {Name} could not be decoded");
            (Width, Height) = pixels.Length == 0 ? (0, 0) : (width, height);
            return pixels;
        }
    }

    ReadOnlySpan<byte> Rendering.ITexture.GetPixels() => GetPixels();

    /// <summary>Replaces the pixels (same size).</summary>
    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != (long)Width * Height * 4)
            throw new ArgumentException("the pixels must keep the texture's size", nameof(rgba));
        lock (gate)
        {
            pixels = rgba;
            encoded = null;
            Version++;
        }
    }

    /// <summary>Drops decoded pixels that can be decoded again from the kept image bytes.</summary>
    public void ReleaseDecoded()
    {
        lock (gate)
        {
            if (encoded != null)
                pixels = null;
        }
    }
}
