using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Host.Common;

namespace Bench.Common;

/// <summary>
/// MD5 of a 256 MiB file: the host's <see cref="GameUtility.GetFileHash"/> beside the system's md5sum on the same
/// file (kept in the page cache by the first runs, so both measure hashing rather than the disk).
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 8)]
public class FileHashBenchmark
{
    private const int Size = 256 << 20;
    private string folder = "";
    private string file = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "bench-hash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        file = Path.Combine(folder, "data.bin");
        var chunk = new byte[1 << 20];
        var random = new Random(42);
        using var stream = File.Create(file);
        for (var written = 0; written < Size; written += chunk.Length)
        {
            random.NextBytes(chunk);
            stream.Write(chunk);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, true);

    [Benchmark(Baseline = true)]
    public string Md5sum()
    {
        var start = new ProcessStartInfo("md5sum") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(file);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output[..32];
    }

    [Benchmark]
    public string GetFileHash() => GameUtility.GetFileHash(file);
}
