using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using LuaBinding;

namespace Bench.Lua;

/// <summary>
/// Signed-script checks per second: one 1024-bit RSA / SHA-1 verification of a script of the given size through
/// the loader, beside the runtime's own verification of the same signature with a key made once (the anchor).
/// </summary>
public class SignatureCheckBenchmark
{
    private CustomLoader loader = null!;
    private RSA verifier = null!;
    private byte[] script = [];
    private byte[] signature = [];

    [Params(1024, 16 * 1024)]
    public int ScriptBytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        using var key = new RSACryptoServiceProvider(1024);
        script = new byte[ScriptBytes];
        Random.Shared.NextBytes(script);
        signature = key.SignData(script, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
        byte[] signed = [.. signature, .. script];
        verifier = RSA.Create();
        verifier.ImportParameters(key.ExportParameters(false));
        CustomLoader stored = (ref string _) => signed;
        loader = SignedScriptLoader.Create(stored, Convert.ToBase64String(key.ExportCspBlob(false)));
    }

    [Benchmark(Baseline = true)]
    public bool RuntimeVerify() => verifier.VerifyData(script, signature, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);

    [Benchmark]
    public byte[]? Verify()
    {
        string name = "Game/Main.lua";
        return loader(ref name);
    }
}
