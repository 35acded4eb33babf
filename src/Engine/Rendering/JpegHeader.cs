using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>The size of a JPEG image, read from its frame header without decoding the pixels.</summary>
internal static class JpegHeader
{
    /// <summary>The size of the first frame header; null without one, or with a malformed segment before it.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> jpeg)
    {
        if (jpeg.Length < 2 || jpeg[0] != 0xFF || jpeg[1] != 0xD8)
            return null;
        var at = 2;
        while (true)
        {
            // Bytes between segments are passed over up to the next marker, as the decoder does; 0xFF repeats as fill.
            while (at < jpeg.Length && jpeg[at] != 0xFF)
                at++;
            while (at < jpeg.Length && jpeg[at] == 0xFF)
                at++;
            if (at + 2 >= jpeg.Length)
                return null;
            var marker = jpeg[at];
            // The entropy-coded data, or the end of the image, before any frame header.
            if (marker is 0xDA or 0xD9)
                return null;
            var length = BinaryPrimitives.ReadUInt16BigEndian(jpeg[(at + 1)..]);
            if (length < 2 || at + 1 + length > jpeg.Length)
                return null;
            if (IsFrame(marker))
            {
                if (length < 7)
                    return null;
                var height = BinaryPrimitives.ReadUInt16BigEndian(jpeg[(at + 4)..]);
                var width = BinaryPrimitives.ReadUInt16BigEndian(jpeg[(at + 6)..]);
                return width > 0 && height > 0 ? (width, height) : null;
            }
            at += 1 + length;
        }
    }

    // Start-of-frame markers C0 to CF, except C4 (Huffman tables), C8 (reserved) and CC (arithmetic conditioning).
    private static bool IsFrame(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
}
