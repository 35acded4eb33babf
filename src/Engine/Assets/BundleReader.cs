/*
 * Turns the bytes of a bundle file into a BundleContents, or into a logged reason for refusing
 * them. TryRead returns null on success and otherwise the reason, which Read logs with the source.
 * It works from the outside in: header fields, section lengths, checksum, then the table entry by
 * entry, each step relying on bounds that earlier ones proved. The resulting data section is a
 * slice of the caller's memory, so those bytes must not change while the contents are in use.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// Reads and checks a bundle file. Every length and offset is checked against the bytes actually present before
/// it is used, so a truncated, corrupt or hostile file gives null and one log line, never an exception or an
/// allocation larger than the file itself.
/// </summary>
public static class BundleReader
{
    /// <summary>
    /// The second argument makes invalid bytes throw instead of becoming replacement characters;
    /// ReadName turns that exception into an error text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The checked contents of <paramref name="bytes"/>, or null (logged, naming <paramref name="source"/>).</summary>
    public static BundleContents? Read(ReadOnlyMemory<byte> bytes, string source)
    {
        var error = TryRead(bytes, out var contents);
        if (error == null)
            return contents;
        Debug.LogError($"Not a valid bundle ({error}): {source}");
        return null;
    }

    private static string? TryRead(ReadOnlyMemory<byte> memory, out BundleContents? contents)
    {
        contents = null;
        var bytes = memory.Span;
        if (bytes.Length < BundleFormat.HeaderSize)
            return "shorter than its header";
        if (!bytes[..4].SequenceEqual(BundleFormat.Magic))
            return "wrong magic";
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != BundleFormat.Version)
            return $"format version {version}";
        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]) != 0 || BinaryPrimitives.ReadUInt32LittleEndian(bytes[28..]) != 0)
            return "reserved header fields set";
        var count = BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]);
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..]);
        var dataLength = BinaryPrimitives.ReadUInt64LittleEndian(bytes[16..]);
        var checksum = BinaryPrimitives.ReadUInt32LittleEndian(bytes[24..]);
        var rest = (ulong)(bytes.Length - BundleFormat.HeaderSize);
        // Compared by subtraction, since a sum of two hostile lengths could wrap. A 100-byte file
        // has 68 bytes after its header, so a 30-byte table needs a data length of exactly 38.
        // From here on both lengths are known to fit an int.
        if (tableLength > rest || dataLength != rest - tableLength)
            return "section lengths do not match the file length";
        // Bounds the list capacity reserved below: a 50-byte table can hold at most 2 entries of
        // 20 bytes or more.
        if (count > tableLength / BundleFormat.MinEntrySize)
            return "entry count larger than its table";
        // Covers table and data but not the header, whose fields are checked one by one above.
        if (BundleFormat.Checksum(bytes[BundleFormat.HeaderSize..]) != checksum)
            return "checksum mismatch";

        var table = bytes.Slice(BundleFormat.HeaderSize, (int)tableLength);
        var position = 0;
        if (ReadName(table, ref position, out var bundleName) is { } nameError)
            return "bundle name: " + nameError;
        var entries = new List<BundleEntry>((int)count);
        // A few entries are checked against those before them: most bundles hold one or two, and a set for each
        // would be garbage for every bundle opened.
        var seen = count > SearchedEntries ? new HashSet<(string, AssetKind)>() : null;
        for (var i = 0; i < count; i++)
        {
            if (position >= table.Length)
                return $"entry {i} beyond the table";
            var kind = (AssetKind)table[position++];
            if (!Enum.IsDefined(kind))
                return $"entry {i} has unknown kind {(byte)kind}";
            if (ReadName(table, ref position, out var name) is { } entryError)
                return $"entry {i}: {entryError}";
            if (table.Length - position < 16)
                return $"entry {i} cut short";
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(table[position..]);
            var length = BinaryPrimitives.ReadUInt64LittleEndian(table[(position + 8)..]);
            position += 16;
            // The first test keeps the subtraction from wrapping. With 10 data bytes, offset 8 and
            // length 2 pass while length 3 fails; an empty entry may start at 10. The casts to
            // long here and to int in BundleContents.Slice rely on this.
            if (offset > dataLength || length > dataLength - offset)
                return $"entry {name} lies outside the data section";
            // The key is name and kind together, so one name may stand for both a texture and a
            // sprite.
            if (seen != null ? !seen.Add((name, kind)) : ListedBefore(entries, name, kind))
                return $"entry {name} listed twice";
            entries.Add(new BundleEntry(name, kind, (long)offset, (long)length));
        }

        // Bytes left over after the last entry mean that the count and the table disagree.
        if (position != table.Length)
            return "table longer than its entries";
        contents = new BundleContents(bundleName, entries, memory[(BundleFormat.HeaderSize + (int)tableLength)..]);
        return null;
    }

    /// <summary>
    /// Up to this many entries, the pairwise search costs at most 0 + 1 + ... + 7 = 28 comparisons
    /// per bundle.
    /// </summary>
    private const int SearchedEntries = 8;

    private static bool ListedBefore(List<BundleEntry> entries, string name, AssetKind kind)
    {
        foreach (var entry in entries)
        {
            if (entry.Kind == kind && entry.Name == name)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Returns null on success, with position just after the name; otherwise an error text. After a
    /// failure position may already be past the length field, so callers must stop reading.
    /// </summary>
    private static string? ReadName(ReadOnlySpan<byte> table, ref int position, out string name)
    {
        name = "";
        if (table.Length - position < 2)
            return "name length cut short";
        var length = BinaryPrimitives.ReadUInt16LittleEndian(table[position..]);
        position += 2;
        if (length == 0 || length > BundleFormat.MaxNameBytes)
            return $"name length {length}";
        if (table.Length - position < length)
            return "name cut short";
        try
        {
            name = StrictUtf8.GetString(table.Slice(position, length));
        }
        catch (DecoderFallbackException)
        {
            return "name is not UTF-8";
        }

        position += length;
        return null;
    }
}
