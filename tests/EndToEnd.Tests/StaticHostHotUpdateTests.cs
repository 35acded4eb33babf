using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>The builder's server layout works as plain static files behind a real web server.</summary>
public sealed class StaticHostHotUpdateTests(StaticHostHotUpdateServer setup) : IClassFixture<StaticHostHotUpdateServer>
{
    [Fact]
    public void ThePlayerTakesVersion2FromAStaticWebServerThenStartsFromTheStoredBundles()
    {
        var nginx = setup.StaticHost!;

        var (first, _) = HotUpdateRuns.UpdateThenStartFromStore(setup);

        // The dev server's root is empty: a file asked of it would have failed the update with an error above.
        Assert.Contains(" from url : " + nginx.BaseUrl, first);
        var downloads = Regex.Count(first, "Finish downloading file : ");
        var served = nginx.AccessLog;
        Assert.All(served, line => Assert.Matches("^GET /[0-9a-z/_.-]+ 200$", line));
        // All of it during the first start: the manifest once, each changed bundle once; the second start asked nothing.
        Assert.Equal(1, served.Count(line => line == "GET /manifest.bytes 200"));
        Assert.Equal(downloads, served.Count - 1);
    }
}
