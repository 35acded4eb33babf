using System.Text;
using BenchmarkDotNet.Attributes;
using AssetBundles;

namespace Bench.Framework.AssetBundle;

/// <summary>Reading an asset map of 20,000 lines (200 bundles of 100 assets).</summary>
[MemoryDiagnoser]
public class AssetMapBenchmark
{
    private string map = "";

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        for (var i = 0; i < 20_000; i++)
            text.Append($"ui/panels/group{i / 100:D3}.assetbundle,UI/Panels/Group{i / 100:D3}/Item{i:D5}.prefab\n");
        map = text.ToString();
    }

    [Benchmark]
    public int Parse()
    {
        var mapping = new AssetsPathMapping();
        mapping.Initialize(map);
        return mapping.pathLookup.Count;
    }
}
