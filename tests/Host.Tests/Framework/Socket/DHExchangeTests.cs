using System.Numerics;
using Host.Framework.Socket;

namespace Host.Tests.Framework.Socket;

public class DHExchangeTests
{
    private static readonly BigInteger Modulus = BigInteger.Pow(2, 128) - 159;

    private static BigInteger ToBig(DHExchange.UInt128 v) => ((BigInteger)v._high << 64) | v._low;

    private static DHExchange.UInt128 FromBig(BigInteger v) =>
        new((ulong)(v & ulong.MaxValue), (ulong)(v >> 64));

    private static byte[] Key(params byte[] leading)
    {
        var key = new byte[16];
        leading.CopyTo(key, 0);
        return key;
    }

    [Theory]
    [InlineData(new byte[] { 1 }, new byte[] { 5 })]
    [InlineData(new byte[] { 2 }, new byte[] { 25 })]
    [InlineData(new byte[] { 3 }, new byte[] { 125 })]
    [InlineData(new byte[] { 4 }, new byte[] { 0x71, 0x02 })]
    public void PublicKeyOfSmallExponents(byte[] privateLead, byte[] publicLead)
    {
        var result = DHExchange.generate_key_secret(Key(privateLead), Key(5));

        Assert.Equal(Key(publicLead), result);
    }

    [Fact]
    public void MultiplicationAtTheTopOfTheField()
    {
        var pMinusOne = DHExchange.UInt128.sub(DHExchange.P, new DHExchange.UInt128(1, 0));

        Assert.Equal(BigInteger.One, ToBig(DHExchange._mulmodp(pMinusOne, pMinusOne)));
    }

    [Fact]
    public void BaseAboveTheModulusIsReducedFirst()
    {
        var pPlusOne = DHExchange.UInt128.add_i(DHExchange.P, 1);
        foreach (var exponent in new ulong[] { 1, 2, 12345, ulong.MaxValue })
        {
            Assert.Equal(BigInteger.One, ToBig(DHExchange._powmodp(pPlusOne, new DHExchange.UInt128(exponent, 7))));
        }
    }

    [Fact]
    public void ZeroExponentGivesOne()
    {
        Assert.Equal(BigInteger.One, ToBig(DHExchange._powmodp(DHExchange.G, new DHExchange.UInt128(0, 0))));
        Assert.Equal(Key(1), DHExchange.generate_key_secret(new byte[16], Key(77)));
    }

    [Fact]
    public void ArithmeticAgreesWithBigInteger()
    {
        var random = new Random(128);
        var bytes = new byte[16];
        for (var i = 0; i < 200; i++)
        {
            random.NextBytes(bytes);
            var a = new BigInteger(bytes, isUnsigned: true) % Modulus;
            random.NextBytes(bytes);
            var b = new BigInteger(bytes, isUnsigned: true);
            if (i % 4 == 0)
            {
                b &= ulong.MaxValue; // short exponents too
            }

            Assert.Equal(a * (b % Modulus) % Modulus, ToBig(DHExchange._mulmodp(FromBig(a), FromBig(b % Modulus))));
            Assert.Equal(BigInteger.ModPow(a, b, Modulus), ToBig(DHExchange._powmodp(FromBig(a), FromBig(b))));
        }
    }

    [Theory]
    [InlineData("sub", 0UL, 0UL, 1UL, 0UL, ulong.MaxValue, ulong.MaxValue)] // 0 - 1 wraps
    [InlineData("sub", 0UL, 1UL, 1UL, 0UL, ulong.MaxValue, 0UL)] // borrow from the high half
    [InlineData("add", ulong.MaxValue, 0UL, 1UL, 0UL, 0UL, 1UL)] // carry into the high half
    [InlineData("add", ulong.MaxValue, ulong.MaxValue, 1UL, 0UL, 0UL, 0UL)] // wraps past 2^128
    public void AddAndSubCarryBetweenHalves(string op, ulong aLow, ulong aHigh, ulong bLow, ulong bHigh, ulong low, ulong high)
    {
        var a = new DHExchange.UInt128(aLow, aHigh);
        var b = new DHExchange.UInt128(bLow, bHigh);

        var result = op == "sub" ? DHExchange.UInt128.sub(a, b) : DHExchange.UInt128.add(a, b);

        Assert.Equal(new DHExchange.UInt128(low, high), result);
    }

    [Fact]
    public void ShiftsCarryTheMiddleBitAndDropTheEnds()
    {
        var v = new DHExchange.UInt128(0x8000000000000001UL, 0x8000000000000000UL);
        v.lshift();
        Assert.Equal(new DHExchange.UInt128(2, 1), v);
        v = new DHExchange.UInt128(1, 1);
        v.rshift();
        Assert.Equal(new DHExchange.UInt128(0x8000000000000000UL, 0), v);
        Assert.Equal(1, DHExchange.UInt128.compare(new(0, 1), new(ulong.MaxValue, 0)));
        Assert.Equal(-1, DHExchange.UInt128.compare(new(1, 1), new(2, 1)));
        Assert.Equal(0, DHExchange.UInt128.compare(new(3, 4), new(3, 4)));
    }

    [Fact]
    public void TwoPartiesAgree()
    {
        var publicA = new byte[16];
        var privateA = new byte[16];
        var publicB = new byte[16];
        var privateB = new byte[16];
        DHExchange.generate_key_pair(publicA, privateA);
        DHExchange.generate_key_pair(publicB, privateB);

        var secretA = DHExchange.generate_key_secret(privateA, publicB);
        var secretB = DHExchange.generate_key_secret(privateB, publicA);

        Assert.Equal(secretA, secretB);
        Assert.Equal(BigInteger.ModPow(5, new BigInteger(privateA, isUnsigned: true), Modulus),
            new BigInteger(publicA, isUnsigned: true));
        Assert.NotEqual(new byte[16], privateA);
    }

    [Fact]
    public void PrivateKeysUseEveryByteValue()
    {
        var seen = new bool[256];
        var publicKey = new byte[16];
        var privateKey = new byte[16];
        for (var i = 0; i < 200 && seen.Contains(false); i++)
        {
            DHExchange.generate_key_pair(publicKey, privateKey);
            foreach (var b in privateKey)
            {
                seen[b] = true;
            }
        }

        Assert.DoesNotContain(false, seen);
    }

    [Theory]
    [InlineData(15, 16)]
    [InlineData(16, 17)]
    [InlineData(-1, 16)]
    public void WrongSizedKeysAreRefused(int publicLength, int privateLength)
    {
        var publicKey = publicLength < 0 ? null : Enumerable.Repeat((byte)0xAA, publicLength).ToArray();
        var privateKey = Enumerable.Repeat((byte)0xBB, privateLength).ToArray();

        DHExchange.generate_key_pair(publicKey, privateKey);

        Assert.True(publicKey is null || publicKey.All(b => b == 0xAA));
        Assert.All(privateKey, b => Assert.Equal(0xBB, b));
        Assert.Null(DHExchange.generate_key_secret(privateKey, publicKey));
        Assert.Null(DHExchange.generate_key_secret(publicKey, privateKey));
    }
}
