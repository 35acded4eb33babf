/*
 * Checks that ImageCodec gives back the size and bytes it encoded as PNG, and that Decode answers
 * null instead of throwing when the input is empty or no complete image.
 */
using Engine.Rendering;

namespace Engine.Tests.UI;

public class ImageCodecTests
{
    [Fact]
    public void PngRoundTripsEveryPixel()
    {
        var rgba = new byte[3 * 2 * 4];
        // The values run from 0 to 230 without repeating, so swapped rows, columns or channels
        // would show, as would a changed alpha.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 10);
        var png = ImageCodec.EncodePng(new PixelImage(3, 2, rgba));
        Assert.Equal(0x89, png[0]);
        var back = ImageCodec.Decode(png);
        Assert.NotNull(back);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(rgba, back.GetPixels().ToArray());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })]
    public void AnythingThatIsNotAWholeImageDecodesToNull(byte[] file) => Assert.Null(ImageCodec.Decode(file));
}
