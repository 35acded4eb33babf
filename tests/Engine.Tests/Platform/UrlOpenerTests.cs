/*
 * Checks which addresses UrlOpener.Open accepts. The static Launch hook is pointed at a list, so
 * no browser starts, and Dispose puts the real launcher back for later tests.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

[Collection(nameof(UrlOpener))]
public sealed class UrlOpenerTests : IDisposable
{
    private readonly List<string> opened = [];

    public UrlOpenerTests() => UrlOpener.Launch = opened.Add;

    public void Dispose() => UrlOpener.Launch = UrlOpener.LaunchBrowser;

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.x", true)]
    [InlineData("https://archive.invalid/a%2Fb/c.apk", true)]
    [InlineData("http://example.invalid/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://host.invalid/a b", false)]
    [InlineData("https://host.invalid/\n--flag", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteHttpsAddressesAreOpened(string? url, bool opens)
    {
        Assert.Equal(opens, UrlOpener.Open(url));
        // The return value alone is not enough: a refused address must not reach the launcher, and
        // an accepted one must arrive unchanged.
        Assert.Equal(opens ? [url!] : [], opened);
    }
}
