using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BundleBuilder;

namespace Bench.Tools;

/// <summary>
/// The bundle builder on a content folder of 2,000 files (Lua scripts and text in 100 folders): a first build
/// into an empty folder, and a rebuild of unchanged content over its own output, beside copying the same 2,000
/// files into an empty folder (the anchor: reading and writing the content once, and nothing else).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1)]
public class BuilderBenchmark
{
    private string root = "";
    private int fresh;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("builder-bench-").FullName;
        for (var i = 0; i < 2_000; i++)
        {
            var folder = Path.Combine(root, "content", "AssetsPackage", "Lua", $"Module{i % 100:D2}");
            Directory.CreateDirectory(folder);
            var body = string.Concat(Enumerable.Repeat($"local value{i} = {i} -- some script text\n", 40));
            File.WriteAllText(Path.Combine(folder, i % 2 == 0 ? $"Script{i:D4}.lua" : $"Text{i:D4}.txt"), body);
        }

        Builder.Build(Options(Path.Combine(root, "rebuilt")));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, true);

    [Benchmark(Baseline = true)]
    public int CopyContent()
    {
        var source = Path.Combine(root, "content");
        var target = Path.Combine(root, $"copy{fresh++}");
        var copied = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
            copied++;
        }

        return copied;
    }

    [Benchmark]
    public int FirstBuild() => Builder.Build(Options(Path.Combine(root, $"fresh{fresh++}"))).FilesWritten;

    [Benchmark]
    public int Rebuild() => Builder.Build(Options(Path.Combine(root, "rebuilt"))).FilesWritten;

    private BuildOptions Options(string outDir) =>
        new(Path.Combine(root, "content"), outDir, Path.Combine(root, "keys")) { ServerDir = outDir + "-server", Lua = LuaMode.Xxtea };
}
