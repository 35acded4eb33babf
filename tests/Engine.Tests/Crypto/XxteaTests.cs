/*
 * Checks the XXTEA cipher against known ciphertexts, by round trips and with deliberately wrong
 * length words. Encrypt pads the data to whole four-byte words and appends one more word holding
 * the true length; Decrypt uses that word to cut the padding off and to refuse data that does not
 * fit. EncryptBlock works on a block as it stands, which lets the tests choose the length word
 * themselves.
 */
using System.Buffers.Binary;
using Engine.Crypto;

namespace Engine.Tests.Crypto;

public class XxteaTests
{
    // Ciphertexts produced by the reference C implementation in bench/xxtea-c (./run.sh vectors).
    [Theory]
    [InlineData("61", "", "961de06119ec65c5")]
    [InlineData("616263", "30313233343536373839616263646566", "a568ef932839c67a")]
    [InlineData("61626364", "30313233343536373839616263646566", "4f899b071e20367b")]
    [InlineData("68656c6c6f2c20776f726c6421", "73686f7274", "a1adc451000a8520c0f1a83f0ff48f4414192cbd")]
    [InlineData("000700030000000000", "00000000000000000000000000000000", "bdc30bc3607474f68c9cfb887c314a91")]
    [InlineData("54686520717569636b2062726f776e20666f78206a756d7073206f76657220746865206c617a7920646f67",
        "303132333435363738396162636465662d616e642d6d6f7265",
        "d65ffe70c9a7bc04fb7c5c4dc38643bc0d5e610c9578fec92dc656252fc758de3b5ee594dfd43377d614448342ea428e")]
    public void MatchesReferenceCiphertexts(string plainHex, string keyHex, string cipherHex)
    {
        var plain = Convert.FromHexString(plainHex);
        var key = Convert.FromHexString(keyHex);

        Assert.Equal(cipherHex, Convert.ToHexStringLower(Xxtea.Encrypt(plain, key)));
        // Plaintexts that end in zero bytes must come back whole, since the length word and not
        // the padding decides where the data ends.
        Assert.Equal(plain, Xxtea.Decrypt(Convert.FromHexString(cipherHex), key));
    }

    /// <summary>
    /// One byte fills one data word and, with the length word, gives 8 bytes; five bytes need two
    /// data words and give 12. Empty input is the exception and gets no length word.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 8)]
    [InlineData(4, 8)]
    [InlineData(5, 12)]
    [InlineData(9, 16)]
    [InlineData(4096, 4100)]
    public void CiphertextIsWholeWordsPlusTheLengthWord(int plainLength, int expected)
    {
        Assert.Equal(expected, Xxtea.EncryptedLength(plainLength));
        Assert.Equal(expected, Xxtea.Encrypt(new byte[plainLength], "key"u8).Length);
    }

    [Fact]
    public void RoundTripsEveryLengthInPlaceAndIntoNewArrays()
    {
        // The fixed seed gives the same keys and data on every run, so a failing length can be
        // reproduced.
        var random = new Random(7);
        var key = new byte[16];
        random.NextBytes(key);
        // Covers every remainder of a division by four, from no data words up to 18.
        for (var length = 0; length <= 70; length++)
        {
            var plain = new byte[length];
            random.NextBytes(plain);
            var cipher = Xxtea.Encrypt(plain, key);

            Assert.Equal(plain, Xxtea.Decrypt(cipher, key));
            var inPlace = (byte[])cipher.Clone();
            var count = Xxtea.DecryptInPlace(inPlace, key);
            // The plaintext is shorter than the buffer it was decrypted in, so only the returned
            // count of bytes belongs to it.
            Assert.Equal(plain, inPlace[..count]);
        }
    }

    [Fact]
    public void EncryptsOverItsOwnInput()
    {
        // Nine bytes pad to 12 and the length word makes 16, so the buffer has to be larger than
        // the text it starts with.
        var buffer = new byte[16];
        "abcdefghi"u8.CopyTo(buffer);
        var expected = Xxtea.Encrypt("abcdefghi"u8, "k"u8);

        Assert.Equal(16, Xxtea.Encrypt(buffer.AsSpan(0, 9), buffer, "k"u8));
        Assert.Equal(expected, buffer);
    }

    [Fact]
    public void KeyIsZeroPaddedOrCutToSixteenBytes()
    {
        var plain = "some script text"u8.ToArray();
        var padded = new byte[16];
        "abc"u8.CopyTo(padded);

        Assert.Equal(Xxtea.Encrypt(plain, padded), Xxtea.Encrypt(plain, "abc"u8));
        // Bytes after the sixteenth have no effect on the result.
        Assert.Equal(Xxtea.Encrypt(plain, "0123456789abcdef"u8), Xxtea.Encrypt(plain, "0123456789abcdefIGNORED"u8));
        Assert.Equal(Xxtea.Encrypt(plain, new byte[16]), Xxtea.Encrypt(plain, ReadOnlySpan<byte>.Empty));
    }

    [Theory]
    [InlineData(12, 4)]            // one below the smallest length two data words can carry
    [InlineData(12, 9)]            // beyond the data
    [InlineData(12, int.MinValue)] // a huge length word
    public void RefusesALengthWordThatDoesNotFit(int blockBytes, int forgedLength)
    {
        var key = "k"u8.ToArray();
        var block = new byte[blockBytes];
        // The last word is the length word, stored little-endian. It is forged before encryption
        // so that decrypting with the same key brings exactly this value back.
        BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(blockBytes - 4), forgedLength);
        Xxtea.EncryptBlock(block, key);

        // Decrypt has to come first, as it leaves the block intact for the in-place call. The same
        // refusal is null from one and -1 from the other.
        Assert.Null(Xxtea.Decrypt(block, key));
        Assert.Equal(-1, Xxtea.DecryptInPlace(block, key));
    }

    /// <summary>
    /// Two data words carry 5 to 8 bytes: with 4 or fewer one word would do, and 9 would need a
    /// third. These are the two ends of that range.
    /// </summary>
    [Theory]
    [InlineData(12, 5)]
    [InlineData(12, 8)]
    public void AcceptsEveryLengthTheDataWordsCanCarry(int blockBytes, int length)
    {
        var key = "k"u8.ToArray();
        var block = new byte[blockBytes];
        BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(blockBytes - 4), length);
        Xxtea.EncryptBlock(block, key);

        Assert.Equal(length, Xxtea.Decrypt(block, key)!.Length);
    }

    [Theory]
    [InlineData("00000000", 0)]     // one word: no rounds, length 0 fits
    [InlineData("01000000", -1)]
    [InlineData("0000", 0)]         // a ragged tail is padded into a word
    public void ShortCiphertexts(string cipherHex, int expectedLength)
    {
        var result = Xxtea.Decrypt(Convert.FromHexString(cipherHex), "k"u8);

        // Null becomes -1, which keeps a refusal apart from a valid empty result.
        Assert.Equal(expectedLength, result?.Length ?? -1);
    }

    [Fact]
    public void EmptyInputStaysEmpty()
    {
        Assert.Empty(Xxtea.Encrypt([], "k"u8));
        Assert.Empty(Xxtea.Decrypt([], "k"u8)!);
    }

    [Fact]
    public void WrongKeyFailsOrGivesOtherBytes()
    {
        var plain = "message body!"u8.ToArray();
        var result = Xxtea.Decrypt(Xxtea.Encrypt(plain, "right"u8), "wrong"u8);

        // A wrong key garbles the length word too. Decrypt gives null when that word does not fit
        // and other bytes when it happens to, so both outcomes are accepted.
        Assert.True(result is null || !result.AsSpan().SequenceEqual(plain));
    }
}
