/*
 * Checks which address each channel opens when the script asks for a game download. The base class
 * replaces the URL launcher, so addresses land in Opened instead of a browser. Archive channels
 * build a file address from the app and resource versions, which come from a server and must be
 * escaped, while store channels open a fixed page.
 */
namespace Host.Tests.Channel;

public class DownloadGameTests : ChannelTestBase
{
    /// <summary>
    /// A null value leaves its place empty, which gives "build//". In "../../etc" escaping the
    /// slashes is enough to keep it one path segment, but a lone ".." would still climb a folder,
    /// so its dots become %2E%2E.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Addresses => new()
    {
        { "BANSHU", "57", "1.2.3", "https://archive.orvane.invalid/Projects/Orvane/build/57/Orvane_1.2.3_B57_BANSHU.apk" },
        { "DEV", "57", null, "https://archive.orvane.invalid/Projects/Orvane/build/57/Orvane__B57_DEV.apk" },
        { "APPSTORE", null, "2.0.0", "https://archive.orvane.invalid/Projects/Orvane/build//Orvane_2.0.0_B_APPSTORE.apk" },
        { "DEV", "../../etc", "a/b?c#d", "https://archive.orvane.invalid/Projects/Orvane/build/..%2F..%2Fetc/Orvane_a%2Fb%3Fc%23d_B..%2F..%2Fetc_DEV.apk" },
        { "DEV", "..", "1 2", "https://archive.orvane.invalid/Projects/Orvane/build/%2E%2E/Orvane_1%202_B%2E%2E_DEV.apk" },
        { "GP", "57", "1.2.3", "https://play.google.com/store/apps/details?id=com.zentrik.orvane.googleplay" },
        { "KUAIBAO", "57", "1.2.3", "https://store.kuaibao.invalid/app/orvane" },
        { "TAPTAPCN", "57", "1.2.3", "https://www.taptap.invalid/app/orvane" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void EachChannelOpensItsDownloadAddressWithServerValuesEscaped(string channelName, string? app, string? res, string expected)
    {
        Facade.Init(channelName);

        Facade.DownloadGame(app!, res!, "ignored");

        Assert.Equal([expected], Opened);
        Assert.Contains("download game url = " + expected, Log.Infos);
    }

    [Fact]
    public void TheChannelNameInTheFileNameIsTheFacadesAndIsEscapedToo()
    {
        // The lower-case name still finds the DEV address, and the file name carries it as given
        // to Init, neither upper-cased nor replaced by the third argument "other".
        Facade.Init("dev");
        Facade.DownloadGame("5", "1.0", "other");

        Assert.Equal(["https://archive.orvane.invalid/Projects/Orvane/build/5/Orvane_1.0_B5_dev.apk"], Opened);
    }

    [Fact]
    public void ValuesThatAreNotStringsContributeNothing()
    {
        Facade.Init("DEV");

        // The numbers 57 and 1.5 are not converted to text, so they count as missing, just like an
        // empty or null argument list.
        Facade.GetChannel()!.DownloadGame([57, 1.5]);
        Facade.GetChannel()!.DownloadGame([]);
        Facade.GetChannel()!.DownloadGame(null!);

        Assert.Equal(
            Enumerable.Repeat("https://archive.orvane.invalid/Projects/Orvane/build//Orvane__B_DEV.apk", 3),
            Opened);
    }

    [Fact]
    public void TheAdaptorAndInstallGameOpenNothing()
    {
        // No channel has this name, so the facade works with the adaptor, whose download opens
        // nothing.
        Facade.Init("NOPE");
        Facade.DownloadGame("1", "1", "NOPE");
        Facade.InstallGame();

        Assert.Empty(Opened);
    }
}
