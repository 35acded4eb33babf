using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;

namespace LuaBinding;

/// <summary>
/// Wraps a loader so that only signed scripts load: the first 128 bytes are an RSA signature (PKCS #1, SHA-1) over
/// the rest, checked with a 1024-bit public key.
/// </summary>
public static class SignedScriptLoader
{
    public const int SignatureLength = 128;

    /// <summary>
    /// Builds the checking loader. <paramref name="publicKeyBase64"/> is the key blob in base64: a CSP public-key
    /// blob, or a DER SubjectPublicKeyInfo or RSAPublicKey.
    /// </summary>
    [SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "The key lives as long as the loader that checks with it.")]
    public static CustomLoader Create(CustomLoader inner, string publicKeyBase64)
    {
        ArgumentNullException.ThrowIfNull(inner);
        // One key object for the loader's life: making it is most of the cost of a check.
        var rsa = RSA.Create(ImportPublicKey(publicKeyBase64));
        return (ref string filepath) =>
        {
            byte[]? bytes = inner(ref filepath);
            if (bytes == null)
                return null;
            if (bytes.Length < SignatureLength)
                throw new LuaLoaderException(filepath + " length less than 128!");
            var signature = bytes.AsSpan(0, SignatureLength);
            var script = bytes.AsSpan(SignatureLength);
            if (!rsa.VerifyData(script, signature, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1))
                throw new LuaLoaderException(filepath + " has invalid signature!");
            return script.ToArray();
        };
    }

    private static RSAParameters ImportPublicKey(string publicKeyBase64)
    {
        byte[] blob;
        try
        {
            blob = Convert.FromBase64String(publicKeyBase64 ?? "");
        }
        catch (FormatException e)
        {
            throw new ArgumentException("public key is not base64", nameof(publicKeyBase64), e);
        }
        using var rsa = RSA.Create();
        foreach (var import in new Action<byte[]>[]
                 {
                     b => ImportCspBlob(rsa, b),
                     b => rsa.ImportSubjectPublicKeyInfo(b, out _),
                     b => rsa.ImportRSAPublicKey(b, out _),
                 })
        {
            try
            {
                import(blob);
                if (rsa.KeySize != SignatureLength * 8)
                    throw new ArgumentException($"public key has {rsa.KeySize} bits, 1024 expected", nameof(publicKeyBase64));
                return rsa.ExportParameters(false);
            }
            catch (CryptographicException)
            {
            }
        }
        throw new ArgumentException("public key blob is not an RSA public key", nameof(publicKeyBase64));
    }

    // PUBLICKEYBLOB: BLOBHEADER (type 6, version 2, reserved, ALG_ID), RSAPUBKEY ("RSA1", bit length, exponent),
    // then the modulus, all little-endian.
    private static void ImportCspBlob(RSA rsa, byte[] blob)
    {
        if (blob.Length < 20 || blob[0] != 0x06 || blob[1] != 0x02
            || BitConverter.ToUInt32(blob, 8) != 0x31415352)
            throw new CryptographicException("not a public-key blob");
        int bits = BitConverter.ToInt32(blob, 12);
        int length = bits / 8;
        if (bits <= 0 || bits % 8 != 0 || blob.Length < 20 + length)
            throw new CryptographicException("truncated public-key blob");
        byte[] exponent = BitConverter.GetBytes(BitConverter.ToUInt32(blob, 16));
        Array.Reverse(exponent);
        int skip = 0;
        while (skip < exponent.Length - 1 && exponent[skip] == 0)
            skip++;
        byte[] modulus = blob.AsSpan(20, length).ToArray();
        Array.Reverse(modulus);
        rsa.ImportParameters(new RSAParameters { Modulus = modulus, Exponent = exponent[skip..] });
    }
}
