using System.Diagnostics;
using AssetBundles;
using BundleBuilder;
using Engine.Core;
using Engine.IO;
using Debug = Engine.Core.Debug;

namespace Bench.Framework.AssetBundle;

/// <summary>
/// Bundles made by the builder, all asked for at once with LoadAssetBundleAsync and pumped frame by frame (five
/// requests at a time) until every load is done, at 200, 2,000 and 20,000 bundles in two shapes: chains of ten
/// (each bundle depends on the next one of its chain) and two dependencies each (on two of a tenth of the bundles
/// that depend on nothing). Each size loads 20,000 bundles in all, in rounds of its size. Beside each, the anchor:
/// reading the same files as often with File.ReadAllBytes in the same run. The best of three runs of each. Run with
/// the argument "bundle-pump".
/// </summary>
public static class BundlePumpScaling
{
    private const int Runs = 3;

    public static void Run()
    {
        Debug.MinimumPrinted = LogType.Error;
        Console.WriteLine($"{"shape",-22}{"bundles",9}{"frames",8}{"pump per bundle",17}{"read per bundle",17}{"ratio",8}");
        foreach (var shape in new[] { "chains of ten", "two dependencies each" })
        {
            foreach (var count in new[] { 200, 2_000, 20_000 })
                Measure(shape, count);
        }
    }

    private static void Measure(string shape, int count)
    {
        var root = Directory.CreateTempSubdirectory("bundle-pump-").FullName;
        try
        {
            var content = Path.Combine(root, "content");
            var data = Path.Combine(content, "AssetsPackage", "Data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(content, "bundles.rules"), "file Data\n");
            var leaves = count / 10;
            for (var i = 0; i < count; i++)
            {
                int[] dependencies = shape == "chains of ten"
                    ? (i + 1) % 10 == 0 ? [] : [i + 1]
                    : i < leaves ? [] : [i % leaves, (i + 1) % leaves];
                var fields = string.Join(", ", dependencies.Select(d => $"\"d{d}\": {{ \"$asset\": \"Data/b{d:D5}.prefab\" }}"));
                File.WriteAllText(Path.Combine(data, $"b{i:D5}.prefab"),
                    $"{{ \"name\": \"B{i}\", \"components\": [ {{ \"type\": \"X\", \"fields\": {{ {fields} }} }} ] }}");
            }

            var package = Path.Combine(root, "package");
            Builder.Build(new BuildOptions(content, package, Path.Combine(root, "keys")));
            var names = Enumerable.Range(0, count).Select(i => $"data/b{i:D5}_prefab.assetbundle").ToArray();
            var files = names.Select(n => Path.Combine(package, "AssetBundles", n)).ToArray();

            var read = TimeSpan.MaxValue;
            var pump = TimeSpan.MaxValue;
            var frames = 0;
            for (var run = 0; run < Runs; run++)
            {
                var watch = Stopwatch.StartNew();
                long bytes = 0;
                for (var round = 0; round < Rounds(count); round++)
                {
                    foreach (var file in files)
                        bytes += File.ReadAllBytes(file).Length;
                }

                read = Min(read, watch.Elapsed);

                EngineLoop.Reset();
                Debug.MinimumPrinted = LogType.Error;
                Paths.PackageDataPath = package;
                Paths.WritableDataPath = Path.Combine(root, "writable");
                var manager = AssetBundleManager.Instance;
                var initialize = manager.StartCoroutine(manager.Initialize());
                while (!initialize.IsDone)
                    EngineLoop.Step();
                GC.Collect();

                watch.Restart();
                for (var round = 0; round < Rounds(count); round++)
                    frames = LoadAll(manager, names);
                pump = Min(pump, watch.Elapsed);
            }

            EngineLoop.Reset();
            Console.WriteLine($"{shape,-22}{count,9:N0}{frames,8:N0}{PerBundle(pump, count * Rounds(count)),17}{PerBundle(read, count * Rounds(count)),17}{pump / read,8:F2}");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    // Every size loads as many bundles in all (20,000, in rounds of its size), so that each pays for the
    // collections its garbage brings about: a run of 200 alone ends before the collector ever runs.
    private static int Rounds(int count) => 20_000 / count;

    /// <summary>Asks for every bundle at once and pumps until all are done; answers the frames it took.</summary>
    private static int LoadAll(AssetBundleManager manager, string[] names)
    {
        var loads = new BaseAssetBundleAsyncLoader[names.Length];
        for (var i = 0; i < names.Length; i++)
            loads[i] = manager.LoadAssetBundleAsync(names[i]);
        var frames = 0;
        while (manager.IsProsessRunning || manager.webRequesterQueue.Count > 0)
        {
            EngineLoop.Step();
            frames++;
        }

        foreach (var load in loads)
            load.Dispose();
        if (manager.assetbundlesCaching.Count != 0)
            throw new InvalidOperationException("bundles left loaded");
        return frames;
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    private static string PerBundle(TimeSpan time, int count) => $"{time.TotalMicroseconds / count:F1} µs";
}
