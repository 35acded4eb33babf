/*
 * Covers the facade as the scripts see it, first without a channel and then with each one. Before
 * Init the queries must give fixed neutral values instead of failing, and after it they pass on
 * the channel's settings. The remaining tests cover values that do not come from a channel: the
 * server's start-up address, local preferences, device texts and the clipboard. The order matters
 * in the address test, because URLSetting is static and overrides the channel as soon as it is
 * set.
 */
using Engine.IO;
using Engine.Platform;
using Host.Config;

namespace Host.Tests.Channel;

public class FacadeTests : ChannelTestBase
{
    [Fact]
    public void BeforeInitTheSettingsQueriesAnswerTheirNoChannelValues()
    {
        var facade = Facade;

        Assert.Null(facade.GetChannel());
        Assert.Equal("ZentrikGames", facade.GetProductName());
        Assert.Equal(0, facade.GetChannelType());
        Assert.Equal(0, facade.GetLogicChannel());
        // Without a channel updates are skipped, whereas the adaptor used for an unknown name
        // answers false, as the NOPE row below shows.
        Assert.True(facade.SkipUpdate());
        Assert.False(facade.IsGooglePlay());
        Assert.Equal("", facade.GetBundleID());
        Assert.Equal("", facade.GetStartUpURL());
        Assert.Null(facade.GetSplashes());
        Assert.Null(facade.GetPrivacy());
        Assert.Equal(0, facade.GetAgeRange("{}"));
        // Both calls need a channel to do anything; here they must return quietly without opening
        // an address.
        facade.Share("{}");
        facade.DownloadGame("1", "1.0.0", "DEV");
        Assert.Empty(Opened);
    }

    /// <summary>
    /// The NOPE row stands for an unknown name: Init accepts it and the facade answers the
    /// adaptor's defaults, including type 1, the same as DEV.
    /// </summary>
    public static TheoryData<string, string, string, bool, int, string?, string?> Settings => new()
    {
        { "APPSTORE", "Orvane", "com.zentrik.orvane.global", true, 2, null, null },
        { "BANSHU", "Orvane", "com.zentrik.orvane.banshu", true, 100, "Prefabs/UI/Update/SplashBanShu.prefab", null },
        { "DEV", "Orvane", "com.zentrik.orvane.dev", true, 1, null, null },
        { "GP", "Orvane", "com.zentrik.orvane.googleplay", false, 3, null, null },
        { "KUAIBAO", "Orvane", "com.zentrik.orvane.kuaibao", false, 5, "Prefabs/UI/Update/SplashBanShu.prefab", "Prefabs/UI/Update/UIPrivacy.prefab" },
        { "TAPTAPCN", "Orvane", "com.zentrik.orvane.taptapcn", false, 4, "Prefabs/UI/Update/SplashBanShu.prefab", "Prefabs/UI/Update/UIPrivacy.prefab" },
        { "NOPE", "ZentrikGames", "com.zentrik.game.dev", false, 1, null, null },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void WithAChannelTheFacadeAnswersTheChannelsSettings(
        string name, string product, string bundle, bool skip, int type, string? splash, string? privacy)
    {
        var facade = Facade;
        facade.Init(name);

        Assert.Equal(product, facade.GetProductName());
        Assert.Equal(bundle, facade.GetBundleID());
        Assert.Equal(skip, facade.SkipUpdate());
        Assert.Equal(type, facade.GetChannelType());
        Assert.Equal(0, facade.GetLogicChannel());
        Assert.False(facade.IsGooglePlay());
        // A channel without a splash answers null, not an empty array; one with a splash answers
        // an array holding just that path.
        Assert.Equal(splash == null ? null : [splash], facade.GetSplashes());
        Assert.Equal(privacy, facade.GetPrivacy());
        Assert.Empty(facade.GetChannel()!.GetEnginePlugins());
        Assert.Equal("ZentrikGames", facade.GetChannel()!.GetCompanyName());
    }

    [Fact]
    public void TheStartUpAddressIsTheServersSettingWhenThereIsOne()
    {
        Facade.Init("GP");
        Assert.Equal("https://login-global.orvane.invalid", Facade.GetStartUpURL());

        // The setting takes effect at the next query without another Init, and the default query
        // keeps answering the channel's own address.
        URLSetting.APP_STARTUP_URL = "http://127.0.0.1:9000/";
        Assert.Equal("http://127.0.0.1:9000/", Facade.GetStartUpURL());
        Assert.Equal("https://login-global.orvane.invalid", Facade.GetDefaultStartUpURL());
    }

    [Fact]
    public void LocalValuesArePreferencesAndTheVersionsArePlainProperties()
    {
        var facade = Facade;
        Assert.Equal("", facade.GetValueAtLocal("k"));

        // The value holds a non-ASCII character to show that it comes back unchanged, both through
        // the preferences and through the facade.
        facade.SavaValueTolocal("k", "v\u6d4b");
        facade.resVersion = "1.2.3";

        Assert.Equal("v\u6d4b", Preferences.GetString("k", ""));
        Assert.Equal("v\u6d4b", facade.GetValueAtLocal("k"));
        Assert.Equal("1.2.3", facade.GetResVersion());
    }

    [Fact]
    public void PlatformAndDeviceTextsComeFromTheEngine()
    {
        var facade = Facade;

        // These answers depend on the machine running the tests, so only a small set or a
        // non-empty text can be asserted. The MAC address may be empty but not null.
        Assert.Contains(facade.GetPlatform(), new[] { 3, 4 });
        Assert.False(string.IsNullOrEmpty(facade.GetDeviceName()));
        Assert.False(string.IsNullOrEmpty(facade.GetDeviceOSVersion()));
        Assert.Equal("", facade.GetIDFA());
        Assert.NotNull(facade.GetMacAddress());
    }

    [Fact]
    public void CopiedTextLandsOnTheClipboard()
    {
        Facade.CopyTextToClipboard("invite code \u6d4b");

        Assert.Equal("invite code \u6d4b", Clipboard.Text);
    }
}
