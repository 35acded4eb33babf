/*
 * Pins the behaviour of PatchManifest as a JSON document and as a set of entries to compare. Read
 * parses a text into a fresh manifest and Entry builds one patch, so each test looks only at
 * build, version and patches afterwards. Reading is lenient about layout, extra members and number
 * forms, but strict about the members it needs. Several tests depend on entry order, because
 * writing, reading and comparing keep the order in which entries arrived. The failure tests fix
 * what a manifest holds after a reader error: no entries, but possibly new version fields.
 */
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

public class PatchManifestTests
{
    /// <summary>
    /// The letters matter: the comparison test upper-cases this hash and needs the result to be a
    /// different text.
    /// </summary>
    private const string Md5A = "0123456789abcdef0123456789abcdef";
    private const string Md5B = "fedcba9876543210fedcba9876543210";

    private static PatchManifest Read(string json)
    {
        var manifest = new PatchManifest();
        manifest.FromJson(json);
        return manifest;
    }

    /// <summary>
    /// The hash may be null, which the writer emits as a JSON null and the comparison treats as
    /// changed.
    /// </summary>
    private static PatchManifest.Patch Entry(string name, int size, string? hash) => new() { name = name, size = size, hash = hash };

    [Fact]
    public void WrittenTextIsCompactOrderedAsciiAndReadsBackTheSame()
    {
        var manifest = new PatchManifest { build = "106", version = "1.2.0" };
        manifest.UpdateAsset(Entry("lua/game_lua.assetbundle", 120, Md5A));
        manifest.UpdateAsset(Entry("AssetBundles", 7, Md5B));
        // One entry covers the awkward values together: non-ASCII characters, a space, quotes, a
        // backslash, size zero and no hash.
        manifest.UpdateAsset(Entry("ui/宝箱 \"x\"\\y/z.bytes", 0, null));

        var text = manifest.ToJson();

        Assert.Equal(
            "{\"build\":\"106\",\"version\":\"1.2.0\",\"assets\":{"
            + "\"lua/game_lua.assetbundle\":{\"name\":\"lua/game_lua.assetbundle\",\"size\":120,\"md5\":\"" + Md5A + "\"},"
            + "\"AssetBundles\":{\"name\":\"AssetBundles\",\"size\":7,\"md5\":\"" + Md5B + "\"},"
            + "\"ui/\\u5b9d\\u7bb1 \\\"x\\\"\\\\y/z.bytes\":{\"name\":\"ui/\\u5b9d\\u7bb1 \\\"x\\\"\\\\y/z.bytes\",\"size\":0,\"md5\":null}}}",
            text);
        var back = Read(text);
        Assert.Equal(("106", "1.2.0"), (back.build, back.version));
        // The keys are compared as sequences, so a reader that kept the entries but changed their
        // order would fail here.
        Assert.Equal(manifest.patches.Keys, back.patches.Keys);
        Assert.All(back.patches, p =>
        {
            var original = manifest.patches[p.Key];
            Assert.Equal((original.name, original.size, original.hash), (p.Value.name, p.Value.size, p.Value.hash));
        });
    }

    [Fact]
    public void ReaderTakesAnyLayoutIgnoresOtherMembersAndNamesEntriesByTheirKey()
    {
        var manifest = Read("""
            {
              "assets": {
                "b.assetbundle": { "md5": "x", "extra": [1, 2], "size": 3, "name": "something/else" },
                "a.assetbundle": { "size": 4, "md5": 5 }
              },
              "comment": "ignored",
              "version": "2.0.0",
              "build": "12"
            }
            """);

        Assert.Equal(("12", "2.0.0"), (manifest.build, manifest.version));
        // Text order again, not sorted: "b.assetbundle" comes first because the text lists it
        // first.
        Assert.Equal(["b.assetbundle", "a.assetbundle"], manifest.patches.Keys);
        // The "name" member says "something/else", yet the entry is named by its key; the inner
        // name has no influence.
        Assert.Equal(("b.assetbundle", 3, "x"), (manifest.patches["b.assetbundle"].name, manifest.patches["b.assetbundle"].size, manifest.patches["b.assetbundle"].hash));
        // An md5 that is present but not a string (here the number 5) reads as null instead of
        // failing. Leaving the member out is an error, as the malformed cases below show.
        Assert.Null(manifest.patches["a.assetbundle"].hash);
    }

    /// <summary>
    /// Halves round to the even neighbour, as Convert.ToInt32 does: 2.5 gives 2 while 3.5 gives 4.
    /// Exponents, quoted integers, booleans and null convert too, and int.MaxValue is the largest
    /// size accepted.
    /// </summary>
    [Theory]
    [InlineData("17", 17)]
    [InlineData("-3", -3)]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("1e3", 1000)]
    [InlineData("\"42\"", 42)]
    [InlineData("true", 1)]
    [InlineData("false", 0)]
    [InlineData("null", 0)]
    [InlineData("2147483647", int.MaxValue)]
    public void SizesConvertAsTheOriginalReaderDid(string size, int expected)
    {
        // The size is spliced in raw, so the sample with its own quotes arrives as a JSON string
        // and the others as bare tokens.
        var manifest = Read("{\"build\":\"1\",\"version\":\"1.0.0\",\"assets\":{\"f\":{\"size\":" + size + ",\"md5\":\"m\"}}}");

        Assert.Equal(expected, manifest.patches["f"].size);
    }

    /// <summary>
    /// The cases go from the outside in: text that is not a JSON object, build or version missing
    /// or not a string, assets missing or not an object, an entry that is not an object, then size
    /// or md5 missing. The last ones are sizes that do not convert: an object, an array, a word,
    /// 2147483648 (one above int.MaxValue) and the quoted fraction "1.5", although a bare 2.5 is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"version\":\"1.0.0\",\"assets\":{}}")]
    [InlineData("{\"build\":\"1\",\"assets\":{}}")]
    [InlineData("{\"build\":12,\"version\":\"1.0.0\",\"assets\":{}}")]
    [InlineData("{\"build\":null,\"version\":\"1.0.0\",\"assets\":{}}")]
    [InlineData("{\"build\":\"1\",\"version\":1.5,\"assets\":{}}")]
    [InlineData("{\"build\":\"1\",\"version\":null,\"assets\":{}}")]
    [InlineData("{\"build\":\"1\",\"version\":[\"1.0.0\"],\"assets\":{}}")]
    [InlineData("{\"build\":\"1\",\"version\":\"1.0.0\"}")]
    [InlineData("{\"build\":\"1\",\"version\":\"1.0.0\",\"assets\":[]}")]
    [InlineData("{\"build\":\"1\",\"version\":\"1.0.0\",\"assets\":{\"f\":\"x\"}}")]
    [InlineData("{\"build\":\"1\",\"version\":\"1.0.0\",\"assets\":{\"f\":{\"md5\":\"m\"}}}")]
    [InlineData("{\"build\":\"1\",\"version\":\"1.0.0\",\"assets\":{\"f\":{\"size\":1}}}")]
    [InlineData("{\"build\":\"1\",\"version\":\"1.0.0\",\"assets\":{\"f\":{\"size\":{},\"md5\":\"m\"}}}")]
    [InlineData("{\"build\":\"1\",\"version\":\"1.0.0\",\"assets\":{\"f\":{\"size\":[1],\"md5\":\"m\"}}}")]
    [InlineData("{\"build\":\"1\",\"version\":\"1.0.0\",\"assets\":{\"f\":{\"size\":\"ten\",\"md5\":\"m\"}}}")]
    [InlineData("{\"build\":\"1\",\"version\":\"1.0.0\",\"assets\":{\"f\":{\"size\":2147483648,\"md5\":\"m\"}}}")]
    [InlineData("{\"build\":\"1\",\"version\":\"1.0.0\",\"assets\":{\"f\":{\"size\":\"1.5\",\"md5\":\"m\"}}}")]
    public void MalformedTextIsAnErrorThatLeavesNoEntries(string json)
    {
        // Starts with one entry, since the final check for emptiness would prove nothing on a
        // fresh manifest.
        var manifest = Read("{\"build\":\"5\",\"version\":\"0.9.0\",\"assets\":{\"old\":{\"size\":1,\"md5\":\"m\"}}}");

        // Assert.Throws wants exactly this type, so a parser's own exception must not escape from
        // FromJson.
        Assert.Throws<InvalidDataException>(() => manifest.FromJson(json));

        Assert.Empty(manifest.patches);
    }

    [Fact]
    public void AFaultKeepsTheVersionsReadBeforeIt()
    {
        var manifest = Read("{\"build\":\"5\",\"version\":\"0.9.0\",\"assets\":{}}");

        // The build is stored before the version is looked up, so the missing version throws after
        // "6" has replaced "5" while "0.9.0" stays. A failed read is therefore not rolled back,
        // and the two fields may come from different texts.
        Assert.Throws<InvalidDataException>(() => manifest.FromJson("{\"build\":\"6\",\"assets\":{}}"));

        Assert.Equal(("6", "0.9.0"), (manifest.build, manifest.version));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NoTextChangesNothing(string? json)
    {
        var manifest = Read("{\"build\":\"5\",\"version\":\"0.9.0\",\"assets\":{\"f\":{\"size\":1,\"md5\":\"m\"}}}");

        // Null and empty text return without an exception and keep the entries, unlike malformed
        // text, which throws and clears them.
        manifest.FromJson(json);

        Assert.Equal(("5", "0.9.0"), (manifest.build, manifest.version));
        Assert.Single(manifest.patches);
        // The values of a manifest that has read nothing.
        Assert.Equal(("0", "0.0.1"), (new PatchManifest().build, new PatchManifest().version));
    }

    [Fact]
    public void ASecondTextReplacesEveryEntry()
    {
        var manifest = Read("{\"build\":\"1\",\"version\":\"1.0.0\",\"assets\":{\"a\":{\"size\":1,\"md5\":\"m\"},\"b\":{\"size\":1,\"md5\":\"m\"}}}");

        manifest.FromJson("{\"build\":\"2\",\"version\":\"1.0.1\",\"assets\":{\"c\":{\"size\":1,\"md5\":\"m\"}}}");

        Assert.Equal(["c"], manifest.patches.Keys);
        // An empty assets object is valid and gives no entries; only a missing or wrongly typed
        // one is an error.
        Assert.Empty(Read("{\"build\":\"3\",\"version\":\"1.0.2\",\"assets\":{}}").patches);
    }

    [Fact]
    public void CompareToReportsNewAndChangedEntriesOfTheOtherManifestInItsOrder()
    {
        // Each name states its case. Only the hash decides: "resized" goes from 1 to 999 with the
        // same hash and is not reported, while "case" differs only in letter case and is. Two null
        // hashes count as changed, and "only-mine" is left out because the result lists entries of
        // the other manifest.
        var mine = new PatchManifest();
        mine.UpdateAsset(Entry("same", 1, Md5A));
        mine.UpdateAsset(Entry("resized", 1, Md5A));
        mine.UpdateAsset(Entry("changed", 1, Md5A));
        mine.UpdateAsset(Entry("case", 1, Md5A));
        mine.UpdateAsset(Entry("no-hash", 1, null));
        mine.UpdateAsset(Entry("only-mine", 1, Md5A));
        var other = new PatchManifest();
        other.UpdateAsset(Entry("new", 1, Md5B));
        other.UpdateAsset(Entry("changed", 1, Md5B));
        other.UpdateAsset(Entry("same", 1, Md5A));
        other.UpdateAsset(Entry("resized", 999, Md5A));
        other.UpdateAsset(Entry("case", 1, Md5A.ToUpperInvariant()));
        other.UpdateAsset(Entry("no-hash", 1, null));

        var changed = mine.CompareTo(other);

        Assert.Equal(["new", "changed", "case", "no-hash"], changed.Keys);
        // The result shares the other manifest's Patch objects instead of copying them, so
        // altering one alters both.
        Assert.Same(other.patches["changed"], changed["changed"]);
    }

    [Fact]
    public void UpdateAssetReplacesByNameAndIgnoresAMissingEntry()
    {
        var manifest = new PatchManifest();
        manifest.UpdateAsset(Entry("a", 1, Md5A));
        var replacement = Entry("a", 2, Md5B);

        manifest.UpdateAsset(replacement);
        manifest.UpdateAsset(null);

        // The stored entry is the very object passed in, and the null call neither throws nor adds
        // anything.
        Assert.Same(replacement, Assert.Single(manifest.patches).Value);
    }
}
