/*
 * Checks that a relative name is resolved to a full path only if it stays below its folder, and
 * gives null otherwise, also for missing or unusable input.
 */
using Engine.IO;

namespace Engine.Tests.IO;

public class PathsInsideTests
{
    [Theory]
    [InlineData("a.txt", "a.txt")]
    [InlineData("sub/b.bytes", "sub/b.bytes")]
    [InlineData("sub/../c", "c")]
    [InlineData("../escape", null)]
    [InlineData("sub/../../escape", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("", null)]
    [InlineData(".", null)]
    [InlineData("a\0.txt", null)]
    [InlineData("\0", null)]
    [InlineData("sub/\0/../x", null)]
    public void ARelativePathResolvesInsideItsFolderOrNotAtAll(string relative, string? expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "inside-root");

        // The folder is given with a trailing slash but expected without a doubled one.
        var full = Paths.Inside(folder + "/", relative);

        Assert.Equal(expected == null ? null : Path.Combine(folder, expected), full);
    }

    [Theory]
    [InlineData("", "a")]
    [InlineData(null, "a")]
    [InlineData("/tmp/x\0y", "a")]
    [InlineData("/tmp", null)]
    public void NoFolderOrNoNameIsNotInside(string? folder, string? relative) => Assert.Null(Paths.Inside(folder, relative));

    [Fact]
    public void ASiblingFolderSharingThePrefixIsOutside()
    {
        var folder = Path.Combine(Path.GetTempPath(), "inside-root");

        // "inside-root-2" starts with the text "inside-root", so comparing the paths as plain
        // prefixes, without a separator, would wrongly accept it.
        Assert.Null(Paths.Inside(folder, "../inside-root-2/file"));
    }
}
