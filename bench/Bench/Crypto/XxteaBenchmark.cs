/*
 * Times XXTEA on one buffer of seeded random bytes per size. Setup prepares the plaintext and its
 * ciphertext; both benchmarks write only into a shared scratch buffer, so their inputs stay the
 * same from call to call.
 */
using BenchmarkDotNet.Attributes;
using Engine.Crypto;

namespace Bench.Crypto;

/// <summary>XXTEA encryption and in-place decryption of one buffer; compare with bench/xxtea-c/run.sh.</summary>
[MemoryDiagnoser]
public class XxteaBenchmark
{
    private readonly byte[] key = "0123456789abcdef"u8.ToArray();
    private byte[] plain = [];
    private byte[] cipher = [];
    private byte[] work = [];

    [Params(256, 4096, 65536, 1048576)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        plain = new byte[Size];
        new Random(1).NextBytes(plain);
        cipher = Xxtea.Encrypt(plain, key);
        work = new byte[cipher.Length];
    }

    [Benchmark]
    public int Encrypt() => Xxtea.Encrypt(plain, work, key);

    [Benchmark]
    public int DecryptInPlace()
    {
        // Decryption overwrites its input, so the ciphertext is copied in again for each call, and
        // the figure includes that copy.
        cipher.CopyTo(work, 0);
        return Xxtea.DecryptInPlace(work, key);
    }
}
