using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Widens the 8-bit pixel formats the PNG/JPEG decoder yields to RGBA, straight into the result: raylib's own
/// conversion passes every pixel through four floats, sixteen bytes a pixel, four times the RGBA it makes.
/// </summary>
internal static class RgbaExpansion
{
    /// <summary>Whether <see cref="ToRgba"/> takes this format.</summary>
    public static bool Handles(PixelFormat format) => ChannelsOf(format) > 0;

    /// <summary>The pixels of a decoded image as RGBA, four bytes a pixel, rows from the top.</summary>
    public static byte[] ToRgba(ReadOnlySpan<byte> source, PixelFormat format, int pixels)
    {
        var channels = ChannelsOf(format);
        if (channels == 0) throw new ArgumentException($"Pixel format {format} is not widened here.", nameof(format));
        if (source.Length < (long)pixels * channels) throw new ArgumentException("Fewer pixels than the size gives.", nameof(source));
        var rgba = GC.AllocateUninitializedArray<byte>(checked(pixels * 4));
        switch (channels)
        {
            case 1:
                for (int i = 0, o = 0; i < pixels; i++, o += 4)
                    (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (source[i], source[i], source[i], 255);
                break;
            case 2:
                for (int i = 0, o = 0; i < pixels * 2; i += 2, o += 4)
                    (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (source[i], source[i], source[i], source[i + 1]);
                break;
            case 3:
                for (int i = 0, o = 0; i < pixels * 3; i += 3, o += 4)
                    (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (source[i], source[i + 1], source[i + 2], 255);
                break;
            default:
                source[..rgba.Length].CopyTo(rgba);
                break;
        }
        return rgba;
    }

    private static int ChannelsOf(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };
}
