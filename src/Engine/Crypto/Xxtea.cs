using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Crypto;

/// <summary>
/// The XXTEA block cipher (corrected Block TEA) in its length-word form: the plain length travels as one extra
/// little-endian 32-bit word after the zero-padded data, and the key is zero-padded or cut to 16 bytes.
/// Used for protected scripts and for game-server message bodies.
/// </summary>
public static class Xxtea
{
    private const uint Delta = 0x9E3779B9;

    /// <summary>Ciphertext length for <paramref name="plainLength"/> plain bytes (0 stays 0).</summary>
    public static int EncryptedLength(int plainLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(plainLength);
        if (plainLength == 0)
        {
            return 0;
        }

        var words = ((long)plainLength + 3) / 4 + 1;
        if (words * 4 > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(plainLength), "input too large to encrypt");
        }

        return (int)(words * 4);
    }

    /// <summary>Encrypts into a new array; an empty input gives an empty array.</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
    {
        var output = new byte[EncryptedLength(data.Length)];
        Encrypt(data, output, key);
        return output;
    }

    /// <summary>
    /// Encrypts into <paramref name="destination"/>, which needs <see cref="EncryptedLength"/> bytes; returns the
    /// count written. <paramref name="data"/> and <paramref name="destination"/> may start at the same place.
    /// </summary>
    public static int Encrypt(ReadOnlySpan<byte> data, Span<byte> destination, ReadOnlySpan<byte> key)
    {
        var length = EncryptedLength(data.Length);
        if (length == 0)
        {
            return 0;
        }

        if (destination.Length < length)
        {
            throw new ArgumentException("destination too small", nameof(destination));
        }

        var output = destination[..length];
        data.CopyTo(output);
        output[data.Length..].Clear();
        BinaryPrimitives.WriteUInt32LittleEndian(output[^4..], (uint)data.Length);
        EncryptBlock(output, key);
        return length;
    }

    /// <summary>Encrypts whole little-endian words in place, the last one taken as it stands.</summary>
    internal static void EncryptBlock(Span<byte> block, ReadOnlySpan<byte> key)
    {
        var words = MemoryMarshal.Cast<byte, uint>(block);
        ToLittleEndian(words);
        Span<uint> k = stackalloc uint[4];
        ReadKey(key, k);
        EncryptWords(words, k);
        ToLittleEndian(words);
    }

    /// <summary>Decrypts into a new array; null when the length word does not fit the data.</summary>
    public static byte[]? Decrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
    {
        if (data.IsEmpty)
        {
            return [];
        }

        // A ragged tail is zero-padded into a last word, as the published form reads it.
        var buffer = new uint[(data.Length + 3) / 4];
        data.CopyTo(MemoryMarshal.AsBytes(buffer.AsSpan()));
        var length = DecryptAndCheck(buffer, key);
        if (length < 0)
        {
            return null;
        }

        var result = new byte[length];
        MemoryMarshal.AsBytes(buffer.AsSpan())[..length].CopyTo(result);
        return result;
    }

    /// <summary>
    /// Decrypts in place: on success the plain bytes sit at the start of <paramref name="data"/> and their count is
    /// returned; -1 when the length word does not fit (the bytes are then garbage). The length must be a multiple of 4.
    /// </summary>
    public static int DecryptInPlace(Span<byte> data, ReadOnlySpan<byte> key)
    {
        if (data.IsEmpty)
        {
            return 0;
        }

        if ((data.Length & 3) != 0)
        {
            throw new ArgumentException("in-place decryption needs whole words", nameof(data));
        }

        return DecryptAndCheck(MemoryMarshal.Cast<byte, uint>(data), key);
    }

    private static int DecryptAndCheck(Span<uint> words, ReadOnlySpan<byte> key)
    {
        ToLittleEndian(words);
        Span<uint> k = stackalloc uint[4];
        ReadKey(key, k);
        DecryptWords(words, k);
        var length = CheckLength(words);
        if (length > 0 && !BitConverter.IsLittleEndian)
        {
            BinaryPrimitives.ReverseEndianness(words[..^1], words[..^1]);
        }

        return length;
    }

    private static int CheckLength(ReadOnlySpan<uint> words)
    {
        long n = words.Length;
        long m = words[^1];
        var max = 4 * (n - 1);
        return m < max - 3 || m > max ? -1 : (int)m;
    }

    private static void ToLittleEndian(Span<uint> words)
    {
        if (!BitConverter.IsLittleEndian)
        {
            BinaryPrimitives.ReverseEndianness(words, words);
        }
    }

    private static void ReadKey(ReadOnlySpan<byte> key, Span<uint> k)
    {
        Span<byte> padded = stackalloc byte[16];
        padded.Clear();
        key[..Math.Min(16, key.Length)].CopyTo(padded);
        for (var i = 0; i < 4; i++)
        {
            k[i] = BinaryPrimitives.ReadUInt32LittleEndian(padded[(i * 4)..]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Mx(uint sum, uint y, uint z, int p, uint e, ref uint k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (Unsafe.Add(ref k, (int)((p & 3) ^ e)) ^ z));

    private static void EncryptWords(Span<uint> words, Span<uint> key)
    {
        var n = words.Length;
        if (n < 2)
        {
            return;
        }

        ref var v = ref MemoryMarshal.GetReference(words);
        ref var k = ref MemoryMarshal.GetReference(key);
        var rounds = 6 + 52 / n;
        uint sum = 0;
        var z = Unsafe.Add(ref v, n - 1);
        var last = n - 1;
        do
        {
            sum += Delta;
            var e = (sum >> 2) & 3;
            uint y;
            int p;
            for (p = 0; p < last; p++)
            {
                y = Unsafe.Add(ref v, p + 1);
                z = Unsafe.Add(ref v, p) += Mx(sum, y, z, p, e, ref k);
            }

            y = v;
            z = Unsafe.Add(ref v, last) += Mx(sum, y, z, p, e, ref k);
        }
        while (--rounds > 0);
    }

    private static void DecryptWords(Span<uint> words, Span<uint> key)
    {
        var n = words.Length;
        if (n < 2)
        {
            return;
        }

        ref var v = ref MemoryMarshal.GetReference(words);
        ref var k = ref MemoryMarshal.GetReference(key);
        var rounds = 6 + 52 / n;
        var sum = unchecked((uint)rounds * Delta);
        var y = v;
        var last = n - 1;
        do
        {
            var e = (sum >> 2) & 3;
            uint z;
            int p;
            for (p = last; p > 0; p--)
            {
                z = Unsafe.Add(ref v, p - 1);
                y = Unsafe.Add(ref v, p) -= Mx(sum, y, z, p, e, ref k);
            }

            z = Unsafe.Add(ref v, last);
            y = v -= Mx(sum, y, z, p, e, ref k);
            sum -= Delta;
        }
        while (--rounds > 0);
    }
}
