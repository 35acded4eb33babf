namespace Engine.Tests.Rendering;

/// <summary>
/// Baseline JPEG files of one grey channel, every 8 x 8 block mid grey: with one-bit Huffman codes a block takes two
/// bits, so even an image of a hundred million pixels is a few hundred kilobytes that decode for real.
/// </summary>
internal static class FlatJpeg
{
    public static byte[] Grey(int width, int height)
    {
        var file = new List<byte> { 0xFF, 0xD8 };
        // Quantisation table 0, all ones.
        Segment(file, 0xDB, [0x00, .. Enumerable.Repeat((byte)1, 64)]);
        // Frame: 8-bit samples, the size, one component (id 1, no subsampling, table 0).
        Segment(file, 0xC0, [8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0]);
        // One code of length 1 each: a DC difference of 0, and the AC end of block.
        byte[] oneCode = [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00];
        Segment(file, 0xC4, [0x00, .. oneCode]);
        Segment(file, 0xC4, [0x10, .. oneCode]);
        Segment(file, 0xDA, [1, 1, 0x00, 0, 63, 0]);
        var blocks = (long)((width + 7) / 8) * ((height + 7) / 8);
        file.AddRange(new byte[(blocks * 2 + 7) / 8]);
        file.AddRange([0xFF, 0xD9]);
        return [.. file];
    }

    private static void Segment(List<byte> file, byte marker, byte[] body)
    {
        var length = body.Length + 2;
        file.AddRange([0xFF, marker, (byte)(length >> 8), (byte)length]);
        file.AddRange(body);
    }
}
