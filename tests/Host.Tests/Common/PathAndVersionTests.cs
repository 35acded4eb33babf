/*
 * Pins down GameUtility's path joining, extension and angle helpers and the version checks in
 * BuildUtils. The methods under test are static and take plain values, so most cases are rows of
 * input and expected result. The version tests also capture the log, because a version that does
 * not parse is reported there and answered with false instead of an exception.
 */
using Host.Common;

namespace Host.Tests.Common;

public class PathAndVersionTests
{
    /// <summary>
    /// One leading slash is stripped from the second part, so "/c" joins as "c", but "//c" becomes
    /// "/c", which is still rooted and replaces the first part. Backslashes come out as forward
    /// slashes.
    /// </summary>
    [Theory]
    [InlineData("a/b", "/c", "a/b/c")]
    [InlineData("a/b/", "c", "a/b/c")]
    [InlineData("a", "//c", "/c")]
    [InlineData("a", "", "a")]
    [InlineData("", "c", "c")]
    [InlineData("a\\b", "c", "a/b/c")]
    [InlineData("http://host:8080/", "updates", "http://host:8080/updates")]
    [InlineData("http://host/res", "/dir/file.bin", "http://host/res/dir/file.bin")]
    public void CombinePathOfTwoParts(string path1, string path2, string expected) =>
        Assert.Equal(expected, GameUtility.CombinePath(path1, path2));

    /// <summary>
    /// Nothing is stripped here, so a rooted part discards everything before it: "a", "/b", "c"
    /// gives "/b/c".
    /// </summary>
    [Theory]
    [InlineData("a", "b", "c", "a/b/c")]
    [InlineData("a", "/b", "c", "/b/c")]
    [InlineData("a", "b", "/c", "/c")]
    [InlineData("a\\x", "", "c", "a/x/c")]
    public void CombinePathOfThreePartsDoesNotStrip(string p1, string p2, string p3, string expected) =>
        Assert.Equal(expected, GameUtility.CombinePath(p1, p2, p3));

    [Fact]
    public void CombinePathOfFourPartsLetsALaterAbsolutePartWin() =>
        Assert.Equal("/c/d", GameUtility.CombinePath("a", "b", "/c", "d"));

    [Fact]
    public void CombinePathNeedsBothParts()
    {
        Assert.Throws<ArgumentNullException>(() => GameUtility.CombinePath(null!, "c"));
        Assert.Throws<ArgumentNullException>(() => GameUtility.CombinePath("a", null!));
    }

    [Theory]
    [InlineData("a/b.PNG", ".png")]
    [InlineData("a.d/b", "")]
    [InlineData("b.tar.gz", ".gz")]
    public void GetFileExtensionIsLowerCaseWithItsDot(string path, string expected) =>
        Assert.Equal(expected, GameUtility.GetFileExtension(path));

    /// <summary>
    /// The first three parts are compared as numbers, so 1.10.0 is newer than 1.2.3. A fourth part
    /// is ignored, and fewer than three parts on either side answer false. A 0.0.0 on either side
    /// answers true and logs a line, even when the target is the lower one. Spaces and a plus sign
    /// are accepted in a part.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.4", true, null)]
    [InlineData("1.2.3", "1.10.0", true, null)]
    [InlineData("1.2.3", "1.2.3", false, null)]
    [InlineData("2.0.0", "1.9.9", false, null)]
    [InlineData("1.2.3", "2.0.0", true, null)]
    [InlineData("1.2", "1.2.4", false, null)]
    [InlineData("1.2.3", "", false, null)]
    [InlineData("1.2.3.9", "1.2.4", true, null)]
    [InlineData("1.2.3", "1.2.3.9", false, null)]
    [InlineData("0.0.0", "0.0.1", true, "check spec res version. sourceVersion = 0.0.0, targetVersion = 0.0.1")]
    [InlineData("1.0.0", "0.0.0", true, "check spec res version. sourceVersion = 1.0.0, targetVersion = 0.0.0")]
    [InlineData(" 1.+2.3", "1.2.4", true, null)]
    public void CheckIsNewVersion(string source, string target, bool expected, string? info)
    {
        using var log = new LogCapture();

        Assert.Equal(expected, BuildUtils.CheckIsNewVersion(source, target));

        Assert.Empty(log.Errors);
        Assert.Equal(info == null ? [] : new[] { info }, log.Infos);
    }

    /// <summary>
    /// 99999999999 is made of digits but exceeds the int range, so it fails like "x" does.
    /// </summary>
    [Theory]
    [InlineData("1.x.3", "1.2.4")]
    [InlineData("1.2.3", "1.2.99999999999")]
    public void CheckIsNewVersionWithAPartThatIsNoNumberLogsAndAnswersFalse(string source, string target)
    {
        using var log = new LogCapture();

        Assert.False(BuildUtils.CheckIsNewVersion(source, target));

        var error = Assert.Single(log.Errors);
        Assert.StartsWith($"parse version error. clientversion: {source} serverversion: {target}\n ", error);
    }

    /// <summary>
    /// An app version is one integer, signs and surrounding spaces allowed: " +13 " reads as 13 and
    /// is not older than -2.
    /// </summary>
    [Theory]
    [InlineData("12", "13", true)]
    [InlineData("13", "13", false)]
    [InlineData(" +13 ", "-2", false)]
    public void CheckIsNewAppVersion(string source, string target, bool expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, BuildUtils.CheckIsNewAppVersion(source, target));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("", "13")]
    [InlineData("12", "1.3")]
    [InlineData("12", "99999999999")]
    [InlineData(null, "13")]
    public void CheckIsNewAppVersionThatDoesNotParseLogsAndAnswersFalse(string? source, string target)
    {
        using var log = new LogCapture();

        Assert.False(BuildUtils.CheckIsNewAppVersion(source!, target));

        // A null source shows up as nothing in the message.
        Assert.StartsWith($"parse app version error. clientversion: {source} serverversion: {target}\n ", Assert.Single(log.Errors));
    }

    /// <summary>
    /// Angles grow counter-clockwise from up: left is 90, right is -90. Straight down is -180, not
    /// 180, and the zero vector gives 0. Results are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, -180f)]
    [InlineData(-3f, 3f, 45f)]
    public void GetAngleIsSignedFromTheUpAxis(float x, float y, float expected) =>
        Assert.Equal(expected, GameUtility.GetAngle(x, y), 3);
}
