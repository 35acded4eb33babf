/*
 * Collects named assets and serialises them into the layout that BundleReader accepts. Names,
 * kinds and duplicates are checked as they are added, so ToArray only has to lay out bytes: it
 * builds the table first, because its length decides where the data starts, then fills header,
 * table and data, and the checksum last. ToArray leaves the entries untouched, so it can be called
 * again after further additions.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Assets;

/// <summary>
/// Writes a bundle file. Entries keep the order they were added in, so the same additions give the same bytes.
/// </summary>
public sealed class BundleWriter
{
    private readonly List<(string Name, AssetKind Kind, byte[] Data)> entries = [];
    private readonly HashSet<(string, AssetKind)> seen = [];

    public BundleWriter(string bundleName)
    {
        CheckName(bundleName);
        BundleName = bundleName;
    }

    public string BundleName { get; }

    public int Count => entries.Count;

    /// <summary>Adds an asset; one name may appear once per kind (an image is both a sprite and a texture).</summary>
    public void Add(string name, AssetKind kind, byte[] data)
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(data);
        if (!Enum.IsDefined(kind))
            throw new ArgumentOutOfRangeException(nameof(kind));
        if (!seen.Add((name, kind)))
            throw new ArgumentException($"{kind} asset {name} added twice", nameof(name));
        // The array is kept, not copied: a change made to it before ToArray ends up in the bundle.
        entries.Add((name, kind, data));
    }

    public byte[] ToArray()
    {
        var table = new MemoryStream();
        WriteName(table, BundleName);
        // Offsets count from the start of the data section, not of the file: data of 5 and 3 bytes
        // gets offsets 0 and 5, and the final 8 is the section's length.
        long offset = 0;
        foreach (var (name, kind, data) in entries)
        {
            table.WriteByte((byte)kind);
            WriteName(table, name);
            WriteInt64(table, offset);
            WriteInt64(table, data.Length);
            offset += data.Length;
        }

        var tableBytes = table.ToArray();
        // A new array is zeroed, which leaves the reserved header fields at 6 and 28 zero, as the
        // reader demands.
        var result = new byte[BundleFormat.HeaderSize + tableBytes.Length + offset];
        var span = result.AsSpan();
        BundleFormat.Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)tableBytes.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(span[16..], (ulong)offset);
        tableBytes.CopyTo(span[BundleFormat.HeaderSize..]);
        var position = BundleFormat.HeaderSize + tableBytes.Length;
        foreach (var (_, _, data) in entries)
        {
            data.CopyTo(span[position..]);
            position += data.Length;
        }

        // Has to come after both copies, since it is computed over the finished table and data.
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], BundleFormat.Checksum(span[BundleFormat.HeaderSize..]));
        return result;
    }

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters, and matches the reader's. It also guarantees
    /// that the length fits the 16-bit field in WriteName.
    /// </summary>
    private static void CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Encoding.UTF8.GetByteCount(name) > BundleFormat.MaxNameBytes)
            throw new ArgumentException($"name longer than {BundleFormat.MaxNameBytes} bytes: {name}", nameof(name));
    }

    private static void WriteName(Stream stream, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name);
        Span<byte> length = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(length, (ushort)bytes.Length);
        stream.Write(length);
        stream.Write(bytes);
    }

    private static void WriteInt64(Stream stream, long value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, value);
        stream.Write(bytes);
    }
}
