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

    /// <summary>Decodes a PNG or JPEG file; null when the bytes are neither.</summary>
    public static PixelImage? Decode(ReadOnlySpan<byte> file) =>
        DecodeRgba(file, out var width, out var height) is { } rgba ? new PixelImage(width, height, rgba) : null;

    /// <summary>Decodes a PNG or JPEG file to RGBA pixels, rows from the top; null when the bytes are neither.</summary>
    internal static unsafe byte[]? DecodeRgba(ReadOnlySpan<byte> file, out int width, out int height)
    {
        (width, height) = (0, 0);
        var type = Sniff(file);
        if (type == null) return null;
        var extension = System.Text.Encoding.ASCII.GetBytes(type + "\0");
        fixed (byte* data = file)
        fixed (byte* ext = extension)
        {
            var image = Raylib.LoadImageFromMemory((sbyte*)ext, data, file.Length);
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            try
            {
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                (width, height) = (image.Width, image.Height);
                return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    // Chosen by content, not by a name: the decoder is only handed formats it recognises.
    private static string? Sniff(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 8 && file[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) return ".png";
        if (file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF) return ".jpg";
        return null;
    }
}
