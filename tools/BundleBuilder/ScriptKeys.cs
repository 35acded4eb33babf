using System.Security.Cryptography;
using System.Text;

namespace BundleBuilder;

/// <summary>
/// The keys that protect scripts, read from a key folder kept outside the source tree ("xxtea.key": the
/// script key text; "rsa-private.txt" and "rsa-public.txt": base64 CryptoAPI key blobs, RSA 1024-bit).
/// Missing files are generated for development builds; a release build brings its own folder.
/// </summary>
public sealed class ScriptKeys
{
    public const string XxteaFile = "xxtea.key";
    public const string PrivateKeyFile = "rsa-private.txt";
    public const string PublicKeyFile = "rsa-public.txt";

    private const string KeyAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    private ScriptKeys(string xxteaKey, byte[] privateBlob, string publicKey)
    {
        XxteaKey = xxteaKey;
        PrivateBlob = privateBlob;
        PublicKey = publicKey;
    }

    /// <summary>The script key as the host's configuration holds it.</summary>
    public string XxteaKey { get; }

    /// <summary>The public key as the host's configuration holds it (base64 of a 148-byte blob).</summary>
    public string PublicKey { get; }

    private byte[] PrivateBlob { get; }

    /// <summary>The keys in <paramref name="folder"/>; those missing are generated and written there first.</summary>
    public static ScriptKeys LoadOrCreate(string folder, Action<string> log)
    {
        Directory.CreateDirectory(folder);
        var xxteaPath = Path.Combine(folder, XxteaFile);
        if (!File.Exists(xxteaPath))
        {
            File.WriteAllText(xxteaPath, RandomNumberGenerator.GetString(KeyAlphabet, 22));
            log($"generated a development script key in {xxteaPath}");
        }

        var privatePath = Path.Combine(folder, PrivateKeyFile);
        var publicPath = Path.Combine(folder, PublicKeyFile);
        if (!File.Exists(privatePath))
        {
            using var rsa = CreateProvider();
            using var generated = RSA.Create(1024);
            rsa.ImportParameters(generated.ExportParameters(true));
            File.WriteAllText(privatePath, Convert.ToBase64String(rsa.ExportCspBlob(true)));
            File.WriteAllText(publicPath, Convert.ToBase64String(rsa.ExportCspBlob(false)));
            log($"generated a development signing key pair in {folder}");
        }

        var xxtea = File.ReadAllText(xxteaPath).Trim();
        if (xxtea.Length == 0)
            throw new BuildException($"{xxteaPath} is empty");
        try
        {
            var privateBlob = Convert.FromBase64String(File.ReadAllText(privatePath).Trim());
            using var rsa = CreateProvider();
            rsa.ImportCspBlob(privateBlob);
            var publicKey = Convert.ToBase64String(rsa.ExportCspBlob(false));
            if (!File.Exists(publicPath) || File.ReadAllText(publicPath).Trim() != publicKey)
                File.WriteAllText(publicPath, publicKey);
            return new ScriptKeys(xxtea, privateBlob, publicKey);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            throw new BuildException($"{privatePath} does not hold a base64 RSA key blob: {e.Message}");
        }
    }

    /// <summary>The stored form of one script.</summary>
    public byte[] Protect(byte[] source, LuaMode mode)
    {
        switch (mode)
        {
            case LuaMode.Xxtea:
                return Engine.Crypto.Xxtea.Encrypt(source, Encoding.UTF8.GetBytes(XxteaKey));
            case LuaMode.Signed:
                using (var rsa = CreateProvider())
                {
                    rsa.ImportCspBlob(PrivateBlob);
                    // PKCS#1 v1.5 signatures are deterministic, so signed output is as repeatable as the rest.
                    var signature = rsa.SignData(source, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
                    return [.. signature, .. source];
                }
            default:
                return source;
        }
    }

#pragma warning disable SYSLIB0021 // The CryptoAPI blob layout is what the host's configuration carries.
    private static RSACryptoServiceProvider CreateProvider() => new();
#pragma warning restore SYSLIB0021
}
