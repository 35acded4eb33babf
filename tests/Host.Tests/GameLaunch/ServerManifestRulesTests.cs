/*
 * Checks ServerManifestRules.FindFault, which returns null for an acceptable manifest and
 * otherwise a text naming the fault. With builds a manifest of one good entry and one entry under
 * test, and each theory varies the key, the hash or the size while the rest stays valid.
 */
using System.Text.RegularExpressions;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

public class ServerManifestRulesTests
{
    private const string Md5 = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Writes to patches directly, so the key is exactly the text under test. The good entry goes
    /// in first, so a check that stopped after one entry would miss the fault.
    /// </summary>
    private static PatchManifest With(string key, string? hash = Md5, int size = 1)
    {
        var manifest = new PatchManifest();
        manifest.patches["ok/a.assetbundle"] = new PatchManifest.Patch { name = "ok/a.assetbundle", size = 0, hash = Md5 };
        manifest.patches[key] = new PatchManifest.Patch { name = key, size = size, hash = hash };
        return manifest;
    }

    /// <summary>
    /// Near misses that must pass: "manifest.bytes" is reserved only at the root, dots are refused
    /// only when they form a whole segment, and an emoji is a proper surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("AssetBundles")]
    [InlineData("lua/game/main_lua.assetbundle")]
    [InlineData("sub/manifest.bytes")]
    [InlineData("宝箱.assetbundle")]
    [InlineData("..a/b..")]
    [InlineData("emoji/😀.assetbundle")]
    [InlineData("nbsp\u00a0name")]
    public void PlainRelativePathsWithMd5HashesPass(string key) => Assert.Null(ServerManifestRules.FindFault(With(key)));

    /// <summary>
    /// The second value is a fragment of the expected message, so each key must fail for its own
    /// reason and not merely fail.
    /// </summary>
    [Theory]
    [InlineData("", "empty path")]
    [InlineData("/etc/passwd", "not a plain relative path")]
    [InlineData("../outside", "not a plain relative path")]
    [InlineData("a/../../outside", "not a plain relative path")]
    [InlineData("a/./b", "not a plain relative path")]
    [InlineData(".", "not a plain relative path")]
    [InlineData("a//b", "not a plain relative path")]
    [InlineData("a/", "not a plain relative path")]
    [InlineData("a\\..\\b", "backslash or a colon")]
    [InlineData("C:evil", "backslash or a colon")]
    [InlineData("manifest.bytes", "stored manifest")]
    [InlineData("data/a\0.bytes", "control character")]
    [InlineData("\u0001", "control character")]
    [InlineData("data/tab\t.bytes", "control character")]
    [InlineData("data/del\u007f", "control character")]
    [InlineData("data/\\ud800.bytes", "lone surrogate")]
    [InlineData("data/x\\udc00", "lone surrogate")]
    [InlineData("data/\\ude00\\ud83d", "lone surrogate")]
    public void KeysThatCouldLeaveTheFolderOrReplaceTheManifestFail(string key, string reason)
    {
        // Attribute texts cannot carry lone surrogates, so those keys are written as escapes.
        var fault = ServerManifestRules.FindFault(With(key.Contains("\\u", StringComparison.Ordinal) ? Regex.Unescape(key) : key));

        Assert.NotNull(fault);
        Assert.Contains(reason, fault);
    }

    /// <summary>
    /// Missing, empty, upper case, 31 digits, 33 digits, and 32 characters ending in a non-hex "g".
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    public void HashesOtherThan32LowerCaseHexDigitsFail(string? hash) =>
        Assert.Contains("md5", ServerManifestRules.FindFault(With("b.assetbundle", hash)));

    [Fact]
    public void ANegativeSizeFailsAndZeroPasses()
    {
        // Under a culture whose minus sign is not '-', so that the message shows whether the culture leaks in.
        using var culture = new CultureScope("sv-SE");
        Assert.Contains("negative size -1", ServerManifestRules.FindFault(With("b", size: -1)));
        // Zero is the lowest size allowed, so an empty file may be listed.
        Assert.Null(ServerManifestRules.FindFault(With("b", size: 0)));
    }
}
