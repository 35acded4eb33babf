using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Host.Framework.Socket;

/// <summary>
/// Diffie-Hellman agreement modulo P = 2^128 - 159 with generator 5, on 128-bit numbers held in two 64-bit halves.
/// Keys are 16-byte arrays, least significant byte first.
/// </summary>
public class DHExchange
{
    public const int DH_KEY_LENGTH = 16;

    public static readonly UInt128 P = new(0xFFFFFFFFFFFFFF61UL, 0xFFFFFFFFFFFFFFFFUL);

    // 2^128 - P: adding it and dropping the carry out of bit 127 subtracts P.
    public static readonly UInt128 INVERT_P = new(159UL, 0UL);

    public static readonly UInt128 G = new(5UL, 0UL);

    /// <summary>Fills <paramref name="private_key"/> with a fresh non-zero secret and <paramref name="public_key"/> with G to its power.</summary>
    public static void generate_key_pair(byte[]? public_key, byte[]? private_key)
    {
        if (public_key is not { Length: DH_KEY_LENGTH } || private_key is not { Length: DH_KEY_LENGTH })
        {
            return;
        }

        // A zero exponent has no use as a secret: draw until it is not zero.
        UInt128 secret;
        do
        {
            RandomNumberGenerator.Fill(private_key);
            secret = new UInt128(private_key);
        }
        while (secret.is_zero());

        _powmodp(G, secret).to_bytes(public_key);
    }

    /// <summary>The shared secret another_public ^ my_private mod P, or null for a missing or wrong-sized key.</summary>
    public static byte[]? generate_key_secret(byte[]? my_private, byte[]? another_public)
    {
        if (my_private is not { Length: DH_KEY_LENGTH } || another_public is not { Length: DH_KEY_LENGTH })
        {
            return null;
        }

        var result = new byte[DH_KEY_LENGTH];
        _powmodp(new UInt128(another_public), new UInt128(my_private)).to_bytes(result);
        return result;
    }

    /// <summary>a * b mod P by doubling and adding, for a below P; never wider than 128 bits.</summary>
    internal static UInt128 _mulmodp(UInt128 a, UInt128 b)
    {
        var r = new UInt128(0UL, 0UL);
        while (!b.is_zero())
        {
            if (b.is_odd())
            {
                var t = UInt128.sub(P, a);
                r = UInt128.compare(r, t) >= 0 ? UInt128.sub(r, t) : UInt128.add(r, a);
            }

            var rest = UInt128.sub(P, a);
            if (UInt128.compare(a, rest) >= 0)
            {
                a.lshift();
                a = UInt128.add(a, INVERT_P);
            }
            else
            {
                a.lshift();
            }

            b.rshift();
        }

        return r;
    }

    /// <summary>a ^ b mod P, square-and-multiply from the exponent's top bit; at most 128 levels deep.</summary>
    internal static UInt128 _powmodp_r(UInt128 a, UInt128 b)
    {
        if (b.is_zero())
        {
            return new UInt128(1UL, 0UL);
        }

        if (b._low == 1 && b._high == 0)
        {
            return a;
        }

        var half = b;
        half.rshift();
        var t = _powmodp_r(a, half);
        t = _mulmodp(t, t);
        if (b.is_odd())
        {
            t = _mulmodp(t, a);
        }

        return t;
    }

    internal static UInt128 _powmodp(UInt128 a, UInt128 b)
    {
        if (UInt128.compare(a, P) > 0)
        {
            a = UInt128.sub(a, P);
        }

        return _powmodp_r(a, b);
    }

    /// <summary>An unsigned 128-bit number in two halves.</summary>
    public struct UInt128
    {
        public ulong _low;
        public ulong _high;

        public UInt128(ulong low, ulong high)
        {
            _low = low;
            _high = high;
        }

        public UInt128(UInt128 other)
        {
            _low = other._low;
            _high = other._high;
        }

        public UInt128(byte[] bytes)
        {
            ArgumentNullException.ThrowIfNull(bytes);
            if (bytes.Length < DH_KEY_LENGTH)
            {
                throw new ArgumentException("a 128-bit value needs 16 bytes", nameof(bytes));
            }

            _low = BinaryPrimitives.ReadUInt64LittleEndian(bytes);
            _high = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(8));
        }

        public readonly void to_bytes(byte[] bytes)
        {
            ArgumentNullException.ThrowIfNull(bytes);
            if (bytes.Length < DH_KEY_LENGTH)
            {
                throw new ArgumentException("a 128-bit value needs 16 bytes", nameof(bytes));
            }

            BinaryPrimitives.WriteUInt64LittleEndian(bytes, _low);
            BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(8), _high);
        }

        public readonly bool is_zero() => _low == 0 && _high == 0;

        public readonly bool is_odd() => (_low & 1) != 0;

        public void lshift()
        {
            _high = (_high << 1) | (_low >> 63);
            _low <<= 1;
        }

        public void rshift()
        {
            _low = (_low >> 1) | (_high << 63);
            _high >>= 1;
        }

        public static int compare(UInt128 a, UInt128 b)
        {
            if (a._high != b._high)
            {
                return a._high > b._high ? 1 : -1;
            }

            return a._low == b._low ? 0 : a._low > b._low ? 1 : -1;
        }

        public static UInt128 add(UInt128 a, UInt128 b)
        {
            var low = unchecked(a._low + b._low);
            var carry = low < a._low ? 1UL : 0UL;
            return new UInt128(low, unchecked(a._high + b._high + carry));
        }

        public static UInt128 add_i(UInt128 a, ulong b) => add(a, new UInt128(b, 0UL));

        public static UInt128 sub(UInt128 a, UInt128 b)
        {
            var low = unchecked(a._low - b._low);
            var borrow = a._low < b._low ? 1UL : 0UL;
            return new UInt128(low, unchecked(a._high - b._high - borrow));
        }
    }
}
