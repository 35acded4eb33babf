/*
 * Tests the parser and lookups of the asset map, a text with one "bundle,asset path" entry per
 * line. Initialize fills the tables from that text, and the lookups then answer from them, so it
 * comes first in each test. No engine or bundle is needed, which is why the class does not use
 * BundleTestBase. Bad lines are logged and skipped without losing the good ones around them.
 */
using AssetBundles;

namespace Host.Tests.Framework.AssetBundle;

public sealed class AssetsPathMappingTests
{
    /// <summary>
    /// The rows fix the line format: LF and CRLF both end a line, blank lines are skipped and
    /// fields after the second are ignored. A lone carriage return inside a line and spaces around
    /// a field stay part of the name.
    /// </summary>
    public static TheoryData<string, string[]> Maps => new()
    {
        { "a.assetbundle,A/1.png\nb.assetbundle,B/1.png\na.assetbundle,A/2.png", ["A/1.png=a.assetbundle", "A/2.png=a.assetbundle", "B/1.png=b.assetbundle"] },
        { "a.assetbundle,A/1.png\r\na.assetbundle,A/2.png\r\n", ["A/1.png=a.assetbundle", "A/2.png=a.assetbundle"] },
        { "a.assetbundle,A/1.png\n\n\na.assetbundle,A/2.png\n", ["A/1.png=a.assetbundle", "A/2.png=a.assetbundle"] },
        { "x.assetbundle,A/b.png,extra", ["A/b.png=x.assetbundle"] },
        { "a.assetbundle,A/1.png\rtail", ["A/1.png\rtail=a.assetbundle"] },
        { " a.assetbundle , A/1.png ", [" A/1.png = a.assetbundle "] },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void MapLinesGiveBundleAndPath(string text, string[] expected)
    {
        using var log = new LogCapture();
        var map = new AssetsPathMapping();

        map.Initialize(text);

        // The lookup promises no order, so the entries are sorted ordinally and the expected
        // arrays are written in that order.
        Assert.Equal(expected, map.pathLookup.Values.Select(i => $"{i.assetName}={i.assetbundleName}").Order(StringComparer.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void BundleListsKeepTheMapOrderAndUnknownBundlesShareOneEmptyList()
    {
        var map = new AssetsPathMapping();
        map.Initialize("a.assetbundle,Z.png\nb.assetbundle,B.png\na.assetbundle,A.png");

        // Z.png comes before A.png because the list follows the map text and is not sorted.
        Assert.Equal(["Z.png", "A.png"], map.GetAllAssetNames("a.assetbundle"));
        // Unknown bundles get one shared instance, so a caller must not add to the returned list.
        Assert.Same(map.emptyList, map.GetAllAssetNames("c.assetbundle"));
        Assert.Same(map.GetAllAssetNames("d.assetbundle"), map.GetAllAssetNames("c.assetbundle"));
        Assert.Equal("b.assetbundle", map.GetAssetBundleName("B.png"));
        Assert.Null(map.GetAssetBundleName("C.png"));
        Assert.Equal(("Assets/AssetsPackage/AssetsMap.bytes", "assetsmap_bytes.assetbundle"), (map.AssetName, map.AssetbundleName));
    }

    [Fact]
    public void LookupIsExactAndClearsItsOutputs()
    {
        var map = new AssetsPathMapping();
        map.Initialize("lua/game.assetbundle,Lua/Game/Main.lua.bytes");

        Assert.True(map.MapAssetPath("Lua/Game/Main.lua.bytes", out var bundle, out var asset));
        Assert.Equal(("lua/game.assetbundle", "Lua/Game/Main.lua.bytes"), (bundle, asset));
        // The outputs still hold the values of the successful lookup, so the nulls below prove
        // that a miss overwrites them. Only the letter case differs here.
        Assert.False(map.MapAssetPath("lua/game/main.lua.bytes", out bundle, out asset));
        Assert.Null(bundle);
        Assert.Null(asset);
    }

    [Theory]
    [InlineData("", "ResourceNameMap empty!!")]
    [InlineData(null, "ResourceNameMap empty!!")]
    [InlineData("a.assetbundle,A.png\nno separator here\nb.assetbundle,B.png", "splitArr length < 2 : no separator here")]
    [InlineData("a.assetbundle,A.png\nb.assetbundle,A.png\nb.assetbundle,B.png", "Asset map lists A.png twice, keeping a.assetbundle : b.assetbundle,A.png")]
    [InlineData("a.assetbundle,A.png\n../up.assetbundle,U.png\nb.assetbundle,B.png", "Asset map names an unsafe bundle, line skipped : ../up.assetbundle,U.png")]
    [InlineData("a.assetbundle,A.png\n/abs.assetbundle,U.png\nb.assetbundle,B.png", "Asset map names an unsafe bundle, line skipped : /abs.assetbundle,U.png")]
    [InlineData("a.assetbundle,A.png\nx/../../y.assetbundle,U.png\nb.assetbundle,B.png", "Asset map names an unsafe bundle, line skipped : x/../../y.assetbundle,U.png")]
    public void BadLinesAreLoggedAndTheRestIsRead(string? text, string error)
    {
        using var log = new LogCapture();
        var map = new AssetsPathMapping();

        map.Initialize(text);

        // Exactly one error is expected per text, so the good lines must pass silently.
        Assert.Equal([error], log.Errors);
        if (!string.IsNullOrEmpty(text))
        {
            // For the duplicate row this shows that the first entry wins: A.png stays with
            // a.assetbundle although b.assetbundle lists it later.
            Assert.Equal("a.assetbundle", map.GetAssetBundleName("A.png"));
            Assert.Equal("b.assetbundle", map.GetAssetBundleName("B.png"));
            Assert.Null(map.GetAssetBundleName("U.png"));
        }
    }

    [Fact]
    public void AMapOfNothingButLineEndsDoesNotSizeItsTablesByThem()
    {
        var text = new string('\n', 16_000_000);
        var mapping = new AssetsPathMapping();

        // The text is built before this reading and is not counted. The counter covers this thread
        // alone, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        mapping.Initialize(text);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(mapping.pathLookup);
        // The limit allows about 6 bytes per line end (100,000,000 / 16,000,000). A table with one
        // 8-byte reference per line would already take 128,000,000 bytes and fail.
        Assert.True(allocated < 100_000_000, $"{allocated:N0} bytes for a map without one entry");
    }
}
