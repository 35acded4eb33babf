using System.Globalization;
using System.Text;
using AssetBundles;
using BenchmarkDotNet.Attributes;

namespace Bench.Framework.AssetBundle;

/// <summary>
/// Reading an asset map of 20,000 and of 200,000 lines (bundles of 100 assets each), beside cutting the same text
/// into its lines with string.Split (the anchor: one string per line and nothing else). The setup also prints the
/// bytes per line that the read map keeps, which is part of what reading it allocates.
/// </summary>
[MemoryDiagnoser]
public class AssetMapBenchmark
{
    private string map = "";

    [Params(20_000, 200_000)]
    public int Lines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        for (var i = 0; i < Lines; i++)
            text.Append(CultureInfo.InvariantCulture, $"ui/panels/group{i / 100:D4}.assetbundle,UI/Panels/Group{i / 100:D4}/Item{i:D6}.prefab\n");
        map = text.ToString();

        var before = GC.GetTotalMemory(true);
        var kept = new AssetsPathMapping();
        kept.Initialize(map);
        var after = GC.GetTotalMemory(true);
        Console.WriteLine($"// {Lines} lines: the map keeps {(after - before) / (double)Lines:F1} bytes per line");
        GC.KeepAlive(kept);
    }

    [Benchmark]
    public int Parse()
    {
        var mapping = new AssetsPathMapping();
        mapping.Initialize(map);
        return mapping.pathLookup.Count;
    }

    [Benchmark(Baseline = true)]
    public int SplitLines() => map.Split('\n').Length;
}
