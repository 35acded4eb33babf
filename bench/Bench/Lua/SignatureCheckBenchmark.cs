using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using LuaBinding;

namespace Bench.Lua;

/// <summary>Signed-script checks per second: one 1024-bit RSA / SHA-1 verification of a script of the given size.</summary>
public class SignatureCheckBenchmark
{
    private CustomLoader loader = null!;

    [Params(1024, 16 * 1024)]
    public int ScriptBytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        using var key = new RSACryptoServiceProvider(1024);
        var script = new byte[ScriptBytes];
        Random.Shared.NextBytes(script);
        byte[] signed = [.. key.SignData(script, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1), .. script];
        CustomLoader stored = (ref string _) => signed;
        loader = SignedScriptLoader.Create(stored, Convert.ToBase64String(key.ExportCspBlob(false)));
    }

    [Benchmark]
    public byte[]? Verify()
    {
        string name = "Game/Main.lua";
        return loader(ref name);
    }
}
