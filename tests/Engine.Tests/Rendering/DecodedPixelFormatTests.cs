/*
 * Compares two decodings of the same bytes: ImageCodec.Decode, and raylib called directly through
 * RaylibsConversion. Files pairs each fixture name with the format raylib should decode it to, and
 * Fixture builds the file from that name. A separate fact checks that the sample data is rich
 * enough for the comparison to mean something.
 */
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Tests.Rendering;

/// <summary>
/// Every pixel format the decoder yields for PNG and JPEG files is widened to RGBA by the codec itself: the result
/// must be, byte for byte, what raylib's own conversion to RGBA makes of the same decoded image.
/// </summary>
public class DecodedPixelFormatTests
{
    /// <summary>
    /// Rows steps its values by 7 per pixel. As 7 is odd, 256 pixels modulo 256 hit each byte value
    /// once, so a narrower image would leave values untested.
    /// </summary>
    private const int Width = 256, Height = 5;

    public static TheoryData<string, PixelFormat> Files() => new()
    {
        { "grey", PixelFormat.UncompressedGrayscale },
        { "grey and alpha", PixelFormat.UncompressedGrayAlpha },
        { "RGB", PixelFormat.UncompressedR8G8B8 },
        { "RGBA", PixelFormat.UncompressedR8G8B8A8 },
        { "16-bit grey", PixelFormat.UncompressedGrayscale },
        { "16-bit RGBA", PixelFormat.UncompressedR8G8B8A8 },
        { "palette", PixelFormat.UncompressedR8G8B8 },
        { "palette with alphas", PixelFormat.UncompressedR8G8B8A8 },
        { "the codec's own PNG", PixelFormat.UncompressedR8G8B8A8 },
        { "grey JPEG", PixelFormat.UncompressedGrayscale },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryDecodedFormatWidensToWhatRaylibsConversionMakes(string name, PixelFormat decodedAs)
    {
        var file = Fixture(name);
        var (format, expected, width, height) = RaylibsConversion(file);
        // Proves that the fixture exercises the format it is listed for; 16-bit grey, for example,
        // arrives as 8-bit grey.
        Assert.Equal(decodedAs, format);

        var decoded = ImageCodec.Decode(file);

        Assert.NotNull(decoded);
        // The size comes from raylib, not from the constants, because the JPEG fixture is 20 x 12.
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(expected, decoded.GetPixels().ToArray());
    }

    [Fact]
    public void TheFixturesUseEverySampleValue()
    {
        // A widening that is off for some values would pass on a fixture that never holds them.
        var pixels = ImageCodec.Decode(Fixture("RGBA"))!.GetPixels().ToArray();
        for (var channel = 0; channel < 4; channel++)
            Assert.Equal(256, pixels.Where((_, i) => i % 4 == channel).Distinct().Count());
    }

    /// <summary>
    /// The names must match those in Files, or the switch throws. "palette with alphas" gives only
    /// 200 alphas, from 255 down to 56; PNG treats the remaining 56 entries as opaque.
    /// </summary>
    private static byte[] Fixture(string name) => name switch
    {
        "grey" => HandMadePng.Encode(Width, Height, HandMadePng.Grey, 8, Rows(1, 1)),
        "grey and alpha" => HandMadePng.Encode(Width, Height, HandMadePng.GreyAlpha, 8, Rows(2, 1)),
        "RGB" => HandMadePng.Encode(Width, Height, HandMadePng.Rgb, 8, Rows(3, 1)),
        "RGBA" => HandMadePng.Encode(Width, Height, HandMadePng.Rgba, 8, Rows(4, 1)),
        "16-bit grey" => HandMadePng.Encode(Width, Height, HandMadePng.Grey, 16, Rows(1, 2)),
        "16-bit RGBA" => HandMadePng.Encode(Width, Height, HandMadePng.Rgba, 16, Rows(4, 2)),
        "palette" => HandMadePng.Encode(Width, Height, HandMadePng.Palette, 8, Rows(1, 1), Palette()),
        "palette with alphas" => HandMadePng.Encode(Width, Height, HandMadePng.Palette, 8, Rows(1, 1), Palette(),
            [.. Enumerable.Range(0, 200).Select(i => (byte)(255 - i))]),
        "the codec's own PNG" => ImageCodec.EncodePng(new PixelImage(Width, Height, Rows(4, 1).SelectMany(row => row).ToArray())),
        "grey JPEG" => FlatJpeg.Grey(20, 12),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name),
    };

    // Each channel of a row runs through all 256 values, each row and channel from another start.
    private static byte[][] Rows(int channels, int bytesPerSample) =>
        [.. Enumerable.Range(0, Height).Select(y => Enumerable.Range(0, Width * channels * bytesPerSample)
            .Select(i => (byte)(i / (channels * bytesPerSample) * 7 + i % (channels * bytesPerSample) * 61 + y * 97)).ToArray())];

    /// <summary>
    /// Three bytes per entry, wrapping at 256: entry 1 is bytes 3 to 5, which gives 16, 21, 26.
    /// </summary>
    private static byte[] Palette() => [.. Enumerable.Range(0, 256 * 3).Select(i => (byte)(i * 5 + i / 3))];

    private static unsafe (PixelFormat Decoded, byte[] Rgba, int Width, int Height) RaylibsConversion(byte[] file)
    {
        // 0x89 opens the PNG signature. raylib picks its decoder by this extension, read as a C
        // string, hence the closing zero.
        var type = file[0] == 0x89 ? ".png\0"u8 : ".jpg\0"u8;
        fixed (byte* data = file)
        fixed (byte* ext = type)
        {
            var image = Raylib.LoadImageFromMemory((sbyte*)ext, data, file.Length);
            Assert.True(image.Data != null, "raylib decodes the fixture");
            try
            {
                // Must be read before ImageFormat, which converts the image in place and
                // overwrites its format.
                var decoded = image.Format;
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                // The pixels are copied to a managed array before the finally block frees raylib's
                // memory.
                return (decoded, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(), image.Width, image.Height);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
