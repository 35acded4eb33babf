/*
 * Checks a loader that wraps another one and passes on a script only when the RSA signature in
 * front of it matches. Scripts live in a dictionary keyed by path; a test stores bytes there and
 * then calls require, which goes through the signed loader to the plain one. A stored script is
 * 128 signature bytes followed by the UTF-8 body.
 */
using System.Security.Cryptography;
using System.Text;
using LuaBinding;

namespace Lua.Tests;

public sealed class SignedScriptLoaderTests : IDisposable
{
    /// <summary>
    /// Static, so the key pair is generated once for the class. A 1024-bit key gives signatures of
    /// 128 bytes, the length the tests count on.
    /// </summary>
    private static readonly RSACryptoServiceProvider Key = new(1024);
    private readonly LuaEnv env = new();
    /// <summary>
    /// Read when require runs, so tests can add scripts after the loader has been registered.
    /// </summary>
    private readonly Dictionary<string, byte[]> files = [];

    public SignedScriptLoaderTests()
    {
        CustomLoader plain = (ref string path) =>
        {
            // Turns Game.Rules into Game/Rules.lua. Because path is passed by reference, the new
            // name reaches the wrapping loader and appears in its error messages.
            path = path.Replace('.', '/') + ".lua";
            return files.GetValueOrDefault(path);
        };
        // The false argument exports the public half alone, which is enough for verifying.
        env.AddLoader(SignedScriptLoader.Create(plain, Convert.ToBase64String(Key.ExportCspBlob(false))));
    }

    public void Dispose() => env.Dispose();

    private static byte[] Sign(string script)
    {
        byte[] body = Encoding.UTF8.GetBytes(script);
        // The signature covers the body and comes first, the order the loader expects.
        return [.. Key.SignData(body, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1), .. body];
    }

    /// <summary>
    /// Gives the error text when require fails and null when it succeeds, so a null result means
    /// the script loaded.
    /// </summary>
    private string? RequireError(string module) =>
        env.DoString($"local ok, e = pcall(require, '{module}') return (not ok) and e or nil")[0] as string;

    [Fact]
    public void SignedScriptsLoadWithoutTheirSignature()
    {
        files["Game/Rules.lua"] = Sign("return { answer = 42 }");
        Assert.Equal(42L, env.DoString("return require('Game.Rules').answer")[0]);
    }

    [Fact]
    public void ExactlyASignatureVerifiesAgainstTheEmptyScript()
    {
        files["Empty.lua"] = Sign("");
        Assert.Equal(128, files["Empty.lua"].Length);
        Assert.Null(RequireError("Empty"));
    }

    [Theory]
    [InlineData(127, "Short.lua length less than 128!")]
    [InlineData(0, "Short.lua length less than 128!")]
    public void ShortScriptsAreRefused(int length, string message)
    {
        // Cuts a valid 128-byte file, so 127 tests the boundary by a single missing byte and 0
        // tests an empty file.
        files["Short.lua"] = Sign("")[..length];
        Assert.Equal(message, RequireError("Short"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(127)]
    [InlineData(140)]
    public void TamperedScriptsAreRefused(int position)
    {
        // Positions 0 and 127 are the ends of the signature; 140 is byte 12 of the 28-byte body.
        // The XOR flips one bit, so the chosen byte is sure to change.
        byte[] bytes = Sign("return 'genuine script body'");
        bytes[position] ^= 0x20;
        files["Tampered.lua"] = bytes;
        Assert.Equal("Tampered.lua has invalid signature!", RequireError("Tampered"));
    }

    [Fact]
    public void ScriptsSignedWithAnotherKeyAreRefused()
    {
        // The signature has the right length and matches its body, so the foreign key is the one
        // reason for refusal.
        using var other = RSA.Create(1024);
        byte[] body = "return 1"u8.ToArray();
        files["Other.lua"] = [.. other.SignData(body, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1), .. body];
        Assert.Equal("Other.lua has invalid signature!", RequireError("Other"));
    }

    [Fact]
    public void MissingScriptsStayMissing()
    {
        // The plain loader returns null here, which must count as not found and not as a bad
        // signature.
        Assert.Contains("no host loader has 'Nowhere'", RequireError("Nowhere"));
    }

    [Fact]
    public void DerPublicKeysAreAcceptedAndOtherKeySizesRefused()
    {
        // This loader supplies no script, so the exceptions below come from Create checking the
        // key and not from loading. A 2048-bit key would make signatures of 256 bytes.
        CustomLoader none = (ref string _) => null;
        SignedScriptLoader.Create(none, Convert.ToBase64String(Key.ExportSubjectPublicKeyInfo()));
        using var big = RSA.Create(2048);
        Assert.Throws<ArgumentException>(() => SignedScriptLoader.Create(none, Convert.ToBase64String(big.ExportSubjectPublicKeyInfo())));
        Assert.Throws<ArgumentException>(() => SignedScriptLoader.Create(none, "not base64!"));
        Assert.Throws<ArgumentException>(() => SignedScriptLoader.Create(none, Convert.ToBase64String(new byte[40])));
    }
}
