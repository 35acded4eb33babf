using System.Buffers.Binary;

namespace Engine.Rendering.Fonts;

/// <summary>Reads font collections (.ttc, .otc): several faces in one file sharing its tables.</summary>
internal static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const int MaxTables = 256;

    /// <summary>Whether the bytes start with a collection's header.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(bytes) == CollectionTag;

    /// <summary>
    /// The face at the index as a font file of its own: its table directory and a copy of each of its tables.
    /// Null when the collection has no such face or its directory points outside the file.
    /// </summary>
    public static byte[]? ExtractFace(byte[] bytes, int index)
    {
        var file = bytes.AsSpan();
        var count = BinaryPrimitives.ReadUInt32BigEndian(file[8..]);
        if (index < 0 || index >= count || 12 + 4L * (index + 1) > file.Length) return null;
        var face = BinaryPrimitives.ReadUInt32BigEndian(file[(12 + 4 * index)..]);
        if (face > file.Length - 12L) return null;
        var directory = file[(int)face..];
        int tables = BinaryPrimitives.ReadUInt16BigEndian(directory[4..]);
        var header = 12 + 16 * tables;
        if (tables > MaxTables || header > directory.Length) return null;
        long size = header;
        for (var t = 0; t < tables; t++)
        {
            var record = directory[(12 + 16 * t)..];
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > file.Length || length > file.Length - offset) return null;
            size += (length + 3) & ~3L;
        }
        // One face's tables do not overlap, so together they are never larger than the file.
        if (size > file.Length + (long)header) return null;
        var single = new byte[size];
        directory[..header].CopyTo(single);
        var at = header;
        for (var t = 0; t < tables; t++)
        {
            var record = single.AsSpan(12 + 16 * t);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            file.Slice(offset, length).CopyTo(single.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            at += (length + 3) & ~3;
        }
        return single;
    }
}
