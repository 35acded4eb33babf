/*
 * Measures loading 200 interdependent bundles through the asset bundle manager against plain reads
 * of the built files. Setup writes a content tree and has the builder pack it once. Before each
 * pump iteration StartManager resets the engine and runs the manager's initialization to its end,
 * so the measured part begins with a ready manager. ThroughThePump then only asks for bundles and
 * steps the engine loop, which is what moves the loads forward.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using BundleBuilder;
using Engine.Core;
using Engine.IO;
using AssetBundles;

namespace Bench.Framework.AssetBundle;

/// <summary>
/// 200 bundles of 1 MiB, each depending on the next two, loaded all at once through the manager's pump
/// (five requests at a time, one frame per step), beside reading the same 200 files with File.ReadAllBytes.
/// </summary>
public class BundleLoadBenchmark
{
    private const int Count = 200;
    private string root = "";
    private string[] files = [];

    /// <summary>Frames the last pump run took.</summary>
    public static int Frames { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("bundle-load-bench-").FullName;
        var content = Path.Combine(root, "content");
        var random = new Random(1);
        for (var i = 0; i < Count; i++)
        {
            var folder = Path.Combine(content, "AssetsPackage", "Data", $"b{i:D3}");
            Directory.CreateDirectory(folder);
            var blob = new byte[1024 * 1024];
            random.NextBytes(blob);
            File.WriteAllBytes(Path.Combine(folder, "blob.dat"), blob);
            // Bundle i points at i + 1 and i + 2, cut off at the end: 0 refers to 1 and 2, 198
            // only to 199, and 199 to nothing. References only lead to higher numbers, so there
            // are no cycles.
            var references = Enumerable.Range(i + 1, 2).Where(d => d < Count)
                .Select(d => $"\"d{d}\": {{ \"$asset\": \"Data/b{d:D3}/blob.dat\" }}");
            File.WriteAllText(Path.Combine(folder, "link.prefab"), $"{{ \"name\": \"L\", \"components\": [ {{ \"type\": \"X\", \"fields\": {{ {string.Join(", ", references)} }} }} ] }}");
        }

        Builder.Build(new BuildOptions(content, Path.Combine(root, "package"), Path.Combine(root, "keys")));
        files = [.. Directory.EnumerateFiles(Path.Combine(root, "package", "AssetBundles", "data"), "*", SearchOption.AllDirectories)];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        Directory.Delete(root, true);
        Console.WriteLine($"// pump run: {Frames} frames for {Count} bundles");
    }

    /// <summary>
    /// Loaded bundles would make a second run cheaper, so the engine is reset before each
    /// iteration. With an iteration setup BenchmarkDotNet by default invokes the benchmark once per
    /// iteration, so each measured run has its own setup.
    /// </summary>
    [IterationSetup(Target = nameof(ThroughThePump))]
    public void StartManager()
    {
        EngineLoop.Reset();
        Paths.PackageDataPath = Path.Combine(root, "package");
        Paths.WritableDataPath = Path.Combine(root, "writable");
        Debug.MinimumPrinted = LogType.Error;
        var manager = AssetBundleManager.Instance;
        Run(manager.StartCoroutine(manager.Initialize()));
    }

    [Benchmark]
    public int ThroughThePump()
    {
        var manager = AssetBundleManager.Instance;
        var loaders = new List<BaseAssetBundleAsyncLoader>(Count);
        // Every request is made before the first step, so the pump has the whole queue in front of
        // it from frame one.
        for (var i = 0; i < Count; i++)
            loaders.Add(manager.LoadAssetBundleAsync($"data/b{i:D3}.assetbundle"));
        Frames = 0;
        // Loads advance only inside Step, so this loop must keep stepping; waiting without it
        // would not end.
        while (loaders.Any(l => !l.isDone))
        {
            EngineLoop.Step();
            Frames++;
        }

        return Frames;
    }

    [Benchmark(Baseline = true)]
    public long ReadAllBytes()
    {
        long total = 0;
        foreach (var file in files)
            total += File.ReadAllBytes(file).Length;
        return total;
    }

    private static void Run(Coroutine coroutine)
    {
        while (!coroutine.IsDone)
            EngineLoop.Step();
    }
}
