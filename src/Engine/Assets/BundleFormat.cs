using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Assets;

/// <summary>
/// The bundle file: a 32-byte header, a table of contents and a data section, little-endian throughout.
/// Header: magic "GHBN", format version (u16), reserved (u16), entry count (u32), table length (u32),
/// data length (u64), CRC-32C of table and data (u32), reserved (u32).
/// Table: bundle name (u16 length + UTF-8), then per entry kind (u8), name (u16 length + UTF-8),
/// offset into the data section (u64) and length (u64).
/// </summary>
public static class BundleFormat
{
    public const int HeaderSize = 32;
    public const ushort Version = 1;
    public const int MaxNameBytes = 1024;

    /// <summary>The smallest table entry: kind, name length, a one-byte name, offset, length.</summary>
    public const int MinEntrySize = 1 + 2 + 1 + 8 + 8;

    public static ReadOnlySpan<byte> Magic => "GHBN"u8;

    /// <summary>CRC-32C, hardware-accelerated where the processor has it.</summary>
    public static uint Checksum(ReadOnlySpan<byte> data)
    {
        var crc = uint.MaxValue;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var word in words)
            crc = BitOperations.Crc32C(crc, BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word));
        foreach (var b in data[(words.Length * sizeof(ulong))..])
            crc = BitOperations.Crc32C(crc, b);
        return ~crc;
    }
}
