/*
 * Pins how Color32 reads hex text and multiplies channels. A single digit is doubled, so 8 becomes
 * 0x88 = 136, and a missing alpha means 255.
 */
using Engine.Rendering;

namespace Engine.Tests.UI;

public class Color32Tests
{
    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("#FF800080", 255, 128, 0, 128)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("00ff00", 0, 255, 0, 255)]
    public void ParsesHexForms(string text, int r, int g, int b, int a)
    {
        Assert.True(Color32.TryParseHex(text, out var c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#gg0000")]
    public void RefusesAnythingElse(string text) => Assert.False(Color32.TryParseHex(text, out _));

    /// <summary>
    /// 255 * 255 = 65025, and shifting that right by 8 bits gives 254 where dividing by 255 would
    /// give 255.
    /// </summary>
    [Fact]
    public void MultiplyShiftsTheProductSoWhiteTimesWhiteLosesOne() =>
        Assert.Equal(new Color32(254, 254, 254, 254), Color32.Multiply(Color32.White, Color32.White));
}
