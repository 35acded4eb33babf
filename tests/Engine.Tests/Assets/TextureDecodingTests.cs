using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class TextureDecodingTests : EngineProbeTest
{
    private static byte[] Image(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Images", name));

    // The decoder is chosen by the bytes, so a JPEG texture decodes like a PNG one, its size known from its header.
    [Fact]
    public void AJpegTextureKnowsItsSizeAtOnceAndDecodesOnFirstUse()
    {
        var texture = new Texture2D("quadrants", Image("quadrants.jpg"));

        Assert.Equal((16, 16), (texture.Width, texture.Height));
        Assert.False(texture.IsDecoded);
        Assert.Empty(Log.Failures);
        var pixels = texture.GetPixels();
        (int X, int Y, byte R, byte G, byte B)[] quarters = [(2, 2, 255, 0, 0), (13, 2, 0, 255, 0), (2, 13, 0, 0, 255), (13, 13, 255, 255, 255)];
        foreach (var (x, y, r, g, b) in quarters)
        {
            var at = (y * 16 + x) * 4;
            var expected = new[] { r, g, b, (byte)255 };
            Assert.True(expected.Zip(pixels[at..(at + 4)]).All(c => Math.Abs(c.First - c.Second) <= 4),
                $"({x}, {y}) is {string.Join(", ", pixels[at..(at + 4)])}, not {string.Join(", ", expected)}");
        }
    }

    // Only PNG and JPEG are decoded; other formats the native image loader would also take stay empty.
    [Theory]
    [InlineData("red.gif")]
    [InlineData("red-green.bmp")]
    public void ATextureOfAnotherImageFormatStaysEmpty(string file)
    {
        var texture = new Texture2D(file, Image(file));

        Assert.Empty(texture.GetPixels());
        Assert.Equal((0, 0), (texture.Width, texture.Height));
        Assert.Contains(Log.Failures, e => e.Contains(file, StringComparison.Ordinal));
    }
}
