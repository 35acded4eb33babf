/*
 * Holds ImageCodec.ReadSize, which looks only at the header, to the same answers as a full Decode,
 * over good and damaged files. The damaged ones are cut from a FlatJpeg by finding a marker and
 * editing bytes around it. The size limit is tested with a real oversized JPEG.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Tests.Assets;

namespace Engine.Tests.Rendering;

public sealed class ImageHeaderTests : EngineProbeTest
{
    [Fact]
    public void ASizeIsReadFromAPngOrJpegHeaderAndFromNothingElse()
    {
        var flat = FlatJpeg.Grey(300, 2);
        // Counting from the marker's second byte, the segment length is at +1 and +2, the sample
        // precision at +3 and the height at +4 and +5. A cut at frame + 5 thus ends halfway
        // through the height.
        var frame = Marker(flat, 0xC0);
        var scan = Marker(flat, 0xDA);
        // Bytes between two segments and fill bytes before a marker, both passed over by the decoder too.
        byte[] padded = [.. flat[..(frame - 1)], 0x00, 0x17, 0xFF, 0xFF, .. flat[(frame - 1)..]];
        (string Case, byte[] File, (int, int)? Size)[] cases =
        [
            ("PNG", TestBundles.Png, (2, 2)),
            ("flat JPEG", flat, (300, 2)),
            ("padded JPEG", padded, (300, 2)),
            ("JPEG cut inside its frame header", flat[..(frame + 5)], null),
            ("JPEG whose scan comes before its frame", [.. flat[..frame], .. flat[scan..]], null),
            ("JPEG of height 0", WithByte(WithByte(flat, frame + 4, 0), frame + 5, 0), null),
            ("JPEG whose first segment runs past the end", WithByte(flat, 4, 0xFF), null),
            ("GIF", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Images", "red.gif")), null),
            ("nothing", [], null),
        ];

        foreach (var (name, file, size) in cases)
        {
            Assert.True(size == ImageCodec.ReadSize(file), $"{name}: {ImageCodec.ReadSize(file)}");
            var decoded = ImageCodec.Decode(file);
            // Where the header gives no size the decoder must fail too, and otherwise both must
            // agree.
            Assert.True(size == (decoded is null ? ((int, int)?)null : (decoded.Width, decoded.Height)), $"{name} decodes otherwise");
        }
    }

    [Fact]
    public void AFlatJpegDecodesToItsGrey()
    {
        var image = ImageCodec.Decode(FlatJpeg.Grey(20, 12));

        Assert.NotNull(image);
        // The last pixel lies in a block that the 20 x 12 image only partly fills.
        Assert.Equal(new Color32(128, 128, 128, 255), image.GetPixel(19, 11));
    }

    [Fact]
    public void AJpegLargerThanTheLimitIsRefusedFromItsHeader()
    {
        // Just over the limit, and a whole image that the native decoder alone would take.
        var huge = FlatJpeg.Grey(8200, 8200);
        Assert.True(8200L * 8200 > ImageCodec.MaxPixels);

        Assert.Null(ImageCodec.Decode(huge));

        var texture = new Texture2D("huge", huge);
        // A refused image leaves an empty texture instead of throwing.
        Assert.Equal((0, 0), (texture.Width, texture.Height));
        Assert.Empty(texture.GetPixels());
        Assert.Single(Log.Failures, e => e.Contains("larger than", StringComparison.Ordinal));
    }

    // Where the marker stands: the index of its second byte.
    private static int Marker(byte[] file, byte marker) =>
        Enumerable.Range(1, file.Length - 1).First(i => file[i - 1] == 0xFF && file[i] == marker);

    /// <summary>
    /// Works on a copy, as the cases share one source array.
    /// </summary>
    private static byte[] WithByte(byte[] file, int at, byte value)
    {
        var copy = (byte[])file.Clone();
        copy[at] = value;
        return copy;
    }
}
