/*
 * Checks that a bundle manifest resolves transitive dependencies in load order, cuts cycles, stays
 * cheap on large graphs and survives being stored and parsed. A test fills a ManifestDocument
 * through Add, asks GetAllDependencies and compares the order as well as the names. The storage
 * tests send ToBytes output, or broken text, through Parse. Each test builds its own document, so
 * no state is shared between them.
 */
using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

public class ManifestDocumentTests
{
    private static readonly Hash128 SomeHash = new(1, 2);

    /// <summary>
    /// Bundles are added before the ones they name, so Add has to accept names it doesn't know yet.
    /// "right" also names "left", which makes "base" reachable by three paths.
    /// </summary>
    private static ManifestDocument Diamond()
    {
        var document = new ManifestDocument();
        document.Add("top", SomeHash, ["left", "right"]);
        document.Add("left", SomeHash, ["base"]);
        document.Add("right", SomeHash, ["base", "left"]);
        document.Add("base", new Hash128(0xabc, 0xdef), []);
        return document;
    }

    /// <summary>
    /// For "top" the walk goes to left, then base, and lists each name once its own dependencies
    /// are listed: base, left, right. The asked bundle is left out, and a leaf or an unknown name
    /// gives an empty answer.
    /// </summary>
    [Theory]
    [InlineData("top", "base,left,right")]
    [InlineData("right", "base,left")]
    [InlineData("left", "base")]
    [InlineData("base", "")]
    [InlineData("unknown", "")]
    public void AllDependenciesComeDeepestFirstAndOnce(string bundle, string expected) =>
        Assert.Equal(expected, string.Join(',', Diamond().GetAllDependencies(bundle)));

    [Fact]
    public void CyclesAreCutWhereTheyClose()
    {
        var document = new ManifestDocument();
        document.Add("a", SomeHash, ["b"]);
        document.Add("b", SomeHash, ["c"]);
        document.Add("c", SomeHash, ["a"]);

        Assert.Equal(["c", "b"], document.GetAllDependencies("a"));
        // Asked of the same document on purpose: while "a" was being answered, "c" was cut short
        // at the edge back to "a". Had that partial result been kept for "c", "a" would be missing
        // here.
        Assert.Equal(["a", "c"], document.GetAllDependencies("b"));
    }

    [Fact]
    public void AFirstQuestionAllocatesLittleMoreThanItsAnswer()
    {
        var document = new ManifestDocument();
        const int bundles = 1_000;
        for (var i = 0; i < bundles; i++)
            document.Add($"b{i}", SomeHash, i < 100 ? [] : [$"b{i % 100}", $"b{(i + 1) % 100}"]);
        // The names are built before measuring, and the question about b100 absorbs one-time
        // costs, so the loop starts at 101 and counts only the questions themselves.
        var names = Enumerable.Range(0, bundles).Select(i => $"b{i}").ToArray();
        document.GetAllDependencies("b100");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 101; i < bundles; i++)
            document.GetAllDependencies(names[i]);
        var perQuestion = (GC.GetAllocatedBytesForCurrentThread() - before) / (bundles - 101);

        // The kept answer and the copy handed out (two names each), and the cache's growth: about 170 bytes.
        Assert.InRange(perQuestion, 0, 250);
        Assert.Equal(["b5", "b6"], document.GetAllDependencies("b105"));
    }

    [Fact]
    public void AVeryLongChainDoesNotExhaustTheStack()
    {
        var document = new ManifestDocument();
        // One recursive call per link could overflow the stack at this depth, which ends the
        // process instead of failing the test.
        const int length = 200_000;
        for (var i = 0; i < length; i++)
            document.Add($"b{i}", SomeHash, i + 1 < length ? [$"b{i + 1}"] : []);

        var all = document.GetAllDependencies("b0");

        Assert.Equal(length - 1, all.Length);
        Assert.Equal($"b{length - 1}", all[0]);
    }

    [Fact]
    public void StoredFormReadsBackWithHashesAndDirectDependencies()
    {
        var read = ManifestDocument.Parse(Diamond().ToBytes());

        Assert.NotNull(read);
        Assert.Equal(["top", "left", "right", "base"], read.Bundles.Select(b => b.Name));
        Assert.Equal(new Hash128(0xabc, 0xdef), read.GetHash("base"));
        Assert.Equal(["base", "left"], read.GetDirectDependencies("right"));
        Assert.Equal(default, read.GetHash("unknown"));
    }

    /// <summary>
    /// In order: empty text, a root that is no object, bundles that are no array, a hash that isn't
    /// hex, an empty name, a dependency that is no string, and a duplicate name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"bundles\":{}}")]
    [InlineData("{\"bundles\":[{\"name\":\"a\",\"hash\":\"xyz\",\"dependencies\":[]}]}")]
    [InlineData("{\"bundles\":[{\"name\":\"\",\"hash\":\"0000000000000000000000000000000a\",\"dependencies\":[]}]}")]
    [InlineData("{\"bundles\":[{\"name\":\"a\",\"hash\":\"0000000000000000000000000000000a\",\"dependencies\":[1]}]}")]
    [InlineData("{\"bundles\":[{\"name\":\"a\",\"hash\":\"0000000000000000000000000000000a\",\"dependencies\":[]},{\"name\":\"a\",\"hash\":\"0000000000000000000000000000000a\",\"dependencies\":[]}]}")]
    public void MalformedManifestsGiveNull(string text) => Assert.Null(ManifestDocument.Parse(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Parsing and validity are separate: all zeros parse and print back, yet IsValid is false.
    /// </summary>
    [Theory]
    [InlineData("00000000000000000000000000000000", false)]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    public void HashTextRoundTrips(string text, bool valid)
    {
        Assert.True(Hash128.TryParse(text, out var hash));
        Assert.Equal(text, hash.ToString());
        Assert.Equal(valid, hash.IsValid);
    }
}
