using Raylib_cs;

namespace Engine.Rendering;

/// <summary>PNG encoding and PNG/JPEG decoding on the CPU (no window needed).</summary>
public static class ImageCodec
{
    /// <summary>The pixels as a PNG file.</summary>
    public static unsafe byte[] EncodePng(PixelImage pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Width == 0 || pixels.Height == 0) throw new ArgumentException("An empty image cannot be encoded.", nameof(pixels));
        fixed (byte* data = pixels.GetPixels())
        {
            var image = new Image { Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var size = 0;
            var type = ".png"u8;
            fixed (byte* fileType = type)
            {
                var encoded = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
                if (encoded == null || size <= 0) throw new InvalidOperationException("PNG encoding failed.");
                try
                {
                    return new ReadOnlySpan<byte>(encoded, size).ToArray();
                }
                finally
                {
                    Raylib.MemFree(encoded);
                }
            }
        }
    }

    /// <summary>
    /// The largest image decoded, 64 Mi pixels: a larger one is refused from its header, unread. At the limit the
    /// RGBA result is 256 MiB, and the decode peaks at about 1.25 times that for a grey JPEG, twice that for an 8-bit
    /// RGBA PNG and four times that for a 16-bit RGBA PNG (the decoder's own 16-bit buffers).
    /// </summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>The size a PNG or JPEG file's header gives, read without decoding; null when the bytes are neither or give none.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> file) => Sniff(file) switch
    {
        ".png" => Assets.PngHeader.ReadSize(file),
        ".jpg" => JpegHeader.ReadSize(file),
        _ => null,
    };

    /// <summary>Decodes a PNG or JPEG file; null when the bytes are neither, or larger than <see cref="MaxPixels"/>.</summary>
    public static PixelImage? Decode(ReadOnlySpan<byte> file) =>
        DecodeRgba(file, out var width, out var height) is { } rgba ? new PixelImage(width, height, rgba) : null;

    /// <summary>Decodes a PNG or JPEG file to RGBA pixels, rows from the top; null when the bytes are neither, or too large.</summary>
    internal static unsafe byte[]? DecodeRgba(ReadOnlySpan<byte> file, out int width, out int height)
    {
        (width, height) = (0, 0);
        if (ReadSize(file) is not { } size || IsTooLarge(size.Width, size.Height)) return null;
        var type = Sniff(file);
        var extension = System.Text.Encoding.ASCII.GetBytes(type + "\0");
        fixed (byte* data = file)
        fixed (byte* ext = extension)
        {
            var image = Raylib.LoadImageFromMemory((sbyte*)ext, data, file.Length);
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            try
            {
                // The decoder found another size than the header reader did: the conversion below must not overflow.
                if (IsTooLarge(image.Width, image.Height)) return null;
                var pixels = image.Width * image.Height;
                (width, height) = (image.Width, image.Height);
                if (RgbaExpansion.Handles(image.Format))
                    return RgbaExpansion.ToRgba(new ReadOnlySpan<byte>(image.Data, Raylib.GetPixelDataSize(width, height, image.Format)), image.Format, pixels);
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                return new ReadOnlySpan<byte>(image.Data, pixels * 4).ToArray();
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    private static bool IsTooLarge(int width, int height) => (long)width * height > MaxPixels;

    // Chosen by content, not by a name: the decoder is only handed formats it recognises.
    private static string? Sniff(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 8 && file[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) return ".png";
        if (file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF) return ".jpg";
        return null;
    }
}
