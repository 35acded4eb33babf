/*
 * Writes small bundles with BundleWriter, reads them back with BundleReader, then damages the
 * bytes and expects null from each read. Damage is tested in two layers: plain flips and cuts, and
 * table edits whose checksum Resealed makes valid again so that only the structural checks can
 * refuse them. The edits use fixed positions: a 32-byte header, the bundle name behind a 2-byte
 * length, then for each entry a kind byte, a 2-byte name length, the name, an 8-byte offset and an
 * 8-byte length. A change to that layout or to the names in Sample moves these positions.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Assets;

public class BundleReaderTests
{
    private static byte[] Sample()
    {
        // Two entries share the name b.png and differ only in kind, which is allowed; the last
        // entry has no data. DuplicatedEntry needs the first two names to stay equally long.
        var writer = new BundleWriter("ui/sample.assetbundle");
        writer.Add("Assets/AssetsPackage/UI/a.txt", AssetKind.Text, "héllo"u8.ToArray());
        writer.Add("Assets/AssetsPackage/UI/b.png", AssetKind.Sprite, [1, 2, 3]);
        writer.Add("Assets/AssetsPackage/UI/b.png", AssetKind.Texture, [4, 5, 6, 7]);
        writer.Add("Assets/AssetsPackage/UI/empty.bytes", AssetKind.Bytes, []);
        return writer.ToArray();
    }

    // Rewrites the checksum so that a tampered table reaches the structural checks, as a hostile file would.
    private static byte[] Resealed(byte[] bytes)
    {
        // The checksum sits at byte 24 of the header and covers only what follows the header.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(24), BundleFormat.Checksum(bytes.AsSpan(BundleFormat.HeaderSize)));
        return bytes;
    }

    [Fact]
    public void WrittenBundleReadsBackEntryForEntry()
    {
        var contents = BundleReader.Read(Sample(), "sample");

        Assert.NotNull(contents);
        Assert.Equal("ui/sample.assetbundle", contents.Name);
        Assert.Equal(
            [("Assets/AssetsPackage/UI/a.txt", AssetKind.Text), ("Assets/AssetsPackage/UI/b.png", AssetKind.Sprite),
             ("Assets/AssetsPackage/UI/b.png", AssetKind.Texture), ("Assets/AssetsPackage/UI/empty.bytes", AssetKind.Bytes)],
            contents.Entries.Select(e => (e.Name, e.Kind)));
        // The é takes two bytes, so this slice is 6 bytes long for 5 characters.
        Assert.Equal("héllo", Encoding.UTF8.GetString(contents.Slice(contents.Entries[0]).Span));
        Assert.Equal([4, 5, 6, 7], contents.Slice(contents.Entries[2]).ToArray());
        Assert.Equal(0, contents.Slice(contents.Entries[3]).Length);
    }

    [Fact]
    public void SameAdditionsGiveTheSameBytes() => Assert.Equal(Sample(), Sample());

    [Fact]
    public void EveryFlippedByteIsRejectedWithALogLine()
    {
        var original = Sample();
        var errors = 0;
        LogCallback count = (_, _, type) => errors += type == LogType.Error ? 1 : 0;
        using (new OwnLogHandler(count))
        {
            for (var i = 0; i < original.Length; i++)
            {
                var bytes = (byte[])original.Clone();
                // XOR with a nonzero value changes the byte whatever it was, so no pass tests an
                // undamaged file.
                bytes[i] ^= 0x5A;
                Assert.Null(BundleReader.Read(bytes, $"flipped at {i}"));
            }
        }

        // Exactly one error for each flipped byte: a silent rejection or a second log line would
        // both break the count.
        Assert.Equal(original.Length, errors);
    }

    [Fact]
    public void EveryTruncationIsRejected()
    {
        var original = Sample();
        for (var length = 0; length < original.Length; length++)
            Assert.Null(BundleReader.Read(original.AsMemory(0, length), $"cut at {length}"));
        // Extra bytes count as damage too: the length has to match exactly, not merely suffice.
        Assert.Null(BundleReader.Read(original.Append((byte)0).ToArray(), "one byte too many"));
    }

    /// <summary>
    /// Each edit changes a fresh Sample and returns the array to read. In the header, the entry
    /// count is at 8, the table length at 12 and the data length at 16. Sample has 4 entries, so 5
    /// and 3 are each one off. The UTF-8 case overwrites the last byte of the first entry's name,
    /// as 0xFF occurs in no valid UTF-8 text.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> HostileFiles => new()
    {
        { "entry count beyond the table", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), uint.MaxValue); return b; } },
        { "one entry more than listed", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), 5); return b; } },
        { "one entry fewer than listed", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), 3); return b; } },
        { "table length beyond the file", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(12), int.MaxValue); return b; } },
        { "data length beyond the file", b => { BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(16), ulong.MaxValue); return b; } },
        { "bundle name length beyond the table", b => { BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), ushort.MaxValue); return b; } },
        { "empty bundle name", b => { BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 0); return b; } },
        { "unknown kind", b => { b[32 + 2 + "ui/sample.assetbundle".Length] = 99; return b; } },
        { "offset far beyond the data", b => { BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(FirstOffset(b)), long.MaxValue); return b; } },
        { "length wrapping past the end", b => { BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(FirstOffset(b) + 8), ulong.MaxValue); return b; } },
        { "name that is not UTF-8", b => { b[FirstOffset(b) - 1] = 0xFF; return b; } },
        { "the same entry twice", b => DuplicatedEntry() },
        { "other format version", b => { b[4] = 2; return b; } },
    };

    /// <summary>
    /// Position of the first entry's offset field: 32 + 2 + 21 + 1 + 2 + 29 = 87, with its length
    /// field 8 bytes later at 95. Counting characters as bytes works because both names are plain
    /// ASCII.
    /// </summary>
    private static int FirstOffset(byte[] b) =>
        32 + 2 + "ui/sample.assetbundle".Length + 1 + 2 + "Assets/AssetsPackage/UI/a.txt".Length;

    private static byte[] DuplicatedEntry()
    {
        var bytes = Sample();
        // Skips the first entry's 8-byte offset and 8-byte length: 87 + 16 = 103 is where the
        // sprite entry begins.
        var second = FirstOffset(bytes) + 16;
        // Turn the sprite entry into a second text entry of a.txt by copying the first entry's kind and name.
        var firstEntry = 32 + 2 + "ui/sample.assetbundle".Length;
        var length = FirstOffset(bytes) - firstEntry;
        var spriteName = "Assets/AssetsPackage/UI/b.png".Length;
        if (spriteName != "Assets/AssetsPackage/UI/a.txt".Length)
            throw new InvalidOperationException("names must have the same length for this edit");
        // Copies 32 bytes: kind, name length and the 29-byte name. The second entry keeps its own
        // offset and length, so the repeated name and kind are all that is wrong with it.
        bytes.AsSpan(firstEntry, length).CopyTo(bytes.AsSpan(second));
        return bytes;
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void HostileTableWithAValidChecksumIsRejected(string what, Func<byte[], byte[]> tamper)
    {
        // Without the new checksum, the table edits would be refused for the wrong reason and the
        // checks under test would never run.
        var bytes = Resealed(tamper(Sample()));
        Assert.Null(BundleReader.Read(bytes, what));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(40)]
    public void AnEntryListedTwiceIsRejectedInBundlesSmallAndLarge(int count)
    {
        var writer = new BundleWriter("data/many.assetbundle");
        // D2 pads the number to two digits, so all names are equally long and one can overwrite
        // another without moving anything.
        for (var i = 0; i < count; i++)
            writer.Add($"Assets/AssetsPackage/e{i:D2}.txt", AssetKind.Text, [(byte)i]);
        var bytes = writer.ToArray();
        // Shows that the bundle is valid before the edit, so the later null can only come from the
        // repeated entry.
        Assert.Equal(count, BundleReader.Read(bytes, "distinct")!.Entries.Count);

        // The last entry takes the first one's name (same length, same kind).
        var last = Encoding.UTF8.GetBytes($"Assets/AssetsPackage/e{count - 1:D2}.txt");
        // Finds the name in the table; the data holds one byte per entry and cannot match. With a
        // count of 2, e01 becomes a second e00.
        var at = bytes.AsSpan().IndexOf(last);
        Encoding.UTF8.GetBytes("Assets/AssetsPackage/e00.txt").CopyTo(bytes.AsSpan(at));

        Assert.Null(BundleReader.Read(Resealed(bytes), "twice"));
    }

    /// <summary>
    /// Nothing at all, one byte short of a header, and a header's length with nothing behind it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(32)]
    public void TinyInputsAreRejected(int length) => Assert.Null(BundleReader.Read(new byte[length], "tiny"));
}
