using System.Numerics;
using System.Security.Cryptography;

namespace DevServer.Game;

/// <summary>The server's side of the key agreement: 2^128 - 159, generator 5, on general big numbers.</summary>
public static class ServerKeyAgreement
{
    private static readonly BigInteger Modulus = BigInteger.Pow(2, 128) - 159;

    /// <summary>A fresh private exponent and its public key as it travels: most significant byte first.</summary>
    public static (BigInteger Private, byte[] PublicOnWire) NewPair()
    {
        var bytes = new byte[16];
        BigInteger secret;
        do
        {
            RandomNumberGenerator.Fill(bytes);
            secret = new BigInteger(bytes, isUnsigned: true);
        }
        while (secret.IsZero);

        return (secret, ToSixteenBytesBigEndian(BigInteger.ModPow(5, secret, Modulus)));
    }

    /// <summary>The message key from the client's reply (its public key least significant byte first).</summary>
    public static byte[] MessageKey(BigInteger serverPrivate, ReadOnlySpan<byte> clientPublicOnWire)
    {
        var clientPublic = new BigInteger(clientPublicOnWire[..16], isUnsigned: true);
        return ToSixteenBytesBigEndian(BigInteger.ModPow(clientPublic, serverPrivate, Modulus));
    }

    private static byte[] ToSixteenBytesBigEndian(BigInteger value)
    {
        var result = new byte[16];
        var bytes = value.ToByteArray(isUnsigned: true, isBigEndian: true);
        bytes.CopyTo(result, 16 - bytes.Length);
        return result;
    }
}
