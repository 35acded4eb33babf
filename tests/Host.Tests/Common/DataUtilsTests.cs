/*
 * Pins the query parsing, byte-order swaps, UTF-8 conversion and overlapping copies of DataUtils
 * with fixed inputs.
 */
using Host.Common;

namespace Host.Tests.Common;

public class DataUtilsTests
{
    [Fact]
    public void HttpGetInfoKeepsTheFirstValueOfAKeyAndIgnoresPiecesWithoutAValue()
    {
        // The second a is ignored, c has no equals sign and is dropped, 4=5 is cut at its second
        // equals sign, and %20 is not decoded.
        var map = DataUtils.HttpGetInfo("a=1&b=2&a=3&c&d=4=5&e=%20")!;

        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2", ["d"] = "4", ["e"] = "%20" }, map);
        Assert.Null(DataUtils.HttpGetInfo(""));
    }

    [Fact]
    public void ByteOrderSwapsKeepWidthAndSign()
    {
        Assert.Equal(unchecked((short)0x3412), DataUtils.SwapInt16(0x1234));
        Assert.Equal((ushort)0x3412, DataUtils.SwapUInt16(0x1234));
        Assert.Equal(0x78563412, DataUtils.SwapInt32(0x12345678));
        // The bytes FE FF FF FF reverse to FFFFFFFE, which is -2; a sign-extending shift must not
        // spill into the other bytes.
        Assert.Equal(-2, DataUtils.SwapInt32(unchecked((int)0xFEFFFFFF)));
        Assert.Equal(0x0807060504030201UL, DataUtils.SwapUInt64(0x0102030405060708UL));
        Assert.Equal(0x0807060504030201L, DataUtils.SwapInt64(0x0102030405060708L));
        Assert.Equal(0x78563412U, DataUtils.SwapUInt32(0x12345678U));
    }

    [Fact]
    public void TextRoundTripsAsUtf8AndDecodingTrims()
    {
        Assert.Equal(new byte[] { 0xE4, 0xB8, 0xAD }, DataUtils.StringToBytes("中"));
        Assert.Equal(DataUtils.StringToBytes("héllo"), DataUtils.StringToUTFBytes("héllo"));
        Assert.Equal("中 文", DataUtils.BytesToString(DataUtils.StringToUTFBytes("  中 文\n")));
    }

    [Fact]
    public void CopyBytesAllowsOverlappingRanges()
    {
        var bytes = new byte[] { 1, 2, 3, 4, 5 };
        // The destination comes first: four bytes from offset 0 land at offset 1. A plain forward
        // loop would overwrite its own source and give all ones.
        DataUtils.CopyBytes(bytes, 1, bytes, 0, 4);
        Assert.Equal(new byte[] { 1, 1, 2, 3, 4 }, bytes);
    }
}
