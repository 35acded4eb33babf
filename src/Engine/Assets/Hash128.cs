using System.Buffers.Binary;
using System.Globalization;

namespace Engine.Assets;

/// <summary>A 128-bit content hash; the bundle builder uses the MD5 of a bundle's bytes.</summary>
public readonly record struct Hash128(ulong High, ulong Low)
{
    public bool IsValid => High != 0 || Low != 0;

    public static Hash128 FromBytes(ReadOnlySpan<byte> sixteen)
    {
        if (sixteen.Length != 16)
            throw new ArgumentException("a 128-bit hash has 16 bytes", nameof(sixteen));
        return new Hash128(BinaryPrimitives.ReadUInt64BigEndian(sixteen), BinaryPrimitives.ReadUInt64BigEndian(sixteen[8..]));
    }

    /// <summary>Reads 32 hexadecimal digits, the form <see cref="ToString"/> writes.</summary>
    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is not { Length: 32 }
            || !ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high)
            || !ulong.TryParse(text.AsSpan(16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low))
            return false;
        hash = new Hash128(high, low);
        return true;
    }

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public override string ToString() => $"{High:x16}{Low:x16}";
}
