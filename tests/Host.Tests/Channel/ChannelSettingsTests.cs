using GameChannel;

namespace Host.Tests.Channel;

public class ChannelSettingsTests
{
    public static TheoryData<string> ChannelNames => new(ChannelClasses.Names.Select(n => n["GameChannel.".Length..^"Channel".Length]));

    [Theory]
    [MemberData(nameof(ChannelNames))]
    public void Every_channel_has_its_addresses_and_build_settings(string name)
    {
        var channel = new ZentrikSDK().CreateChannel(name);

        Assert.StartsWith(name == "DEV" ? "http://" : "https://", channel.GetDefaultStartUpURL());
        Assert.StartsWith("https://", channel.GetResourceUrl());
        Assert.EndsWith("/upd/", channel.GetResourceUrl());
        Assert.StartsWith("https://", channel.GetManifestUrl());
        Assert.Matches("^[A-Z0-9]{10}$", channel.GetAppleDeveloperTeamID());
        Assert.NotEmpty(channel.GetiOSManualProvisioningProfileID());
        Assert.True(channel.GetAppleEnableAutomaticSigning());
        Assert.Equal(name == "APPSTORE" ? 1 : 0, channel.GetUrlSchemes().Length);
    }

    [Fact]
    public void Service_ids_have_their_forms_each_crash_id_is_its_own_and_analytics_ids_are_shared_by_region()
    {
        string[] crash = ["BANSHU", "DEV", "GP", "KUAIBAO", "TAPTAPCN"];
        var crashIds = crash.Select(n => ChannelSettings.For(n).CrashReporterAppId).ToList();
        Assert.All(crashIds, id => Assert.Matches("^[0-9a-f]{10}$", id));
        Assert.Equal(crashIds.Count, crashIds.Distinct().Count());

        Assert.Equal(ChannelSettings.For("APPSTORE").AnalyticsAppId, ChannelSettings.For("GP").AnalyticsAppId);
        Assert.Equal(ChannelSettings.For("KUAIBAO").AnalyticsAppId, ChannelSettings.For("TAPTAPCN").AnalyticsAppId);
        Assert.NotEqual(ChannelSettings.For("GP").AnalyticsAppId, ChannelSettings.For("KUAIBAO").AnalyticsAppId);
        Assert.Matches("^[0-9a-f]{32}$", ChannelSettings.For("GP").AnalyticsAppId);
        Assert.Matches("^[0-9a-f]{32}$", ChannelSettings.For("KUAIBAO").AnalyticsAppId);
        Assert.Equal(ChannelSettings.For("GP").AnalyticsServerUrl, ChannelSettings.For("KUAIBAO").AnalyticsServerUrl);
    }

    [Fact]
    public void The_adaptor_answers_a_placeholder_that_cannot_resolve_and_its_other_defaults()
    {
        var adaptor = new ChannelAdaptor();

        Assert.Equal("update.placeholder.invalid", adaptor.GetDefaultStartUpURL());
        Assert.EndsWith(".invalid", adaptor.GetResourceUrl());
        Assert.EndsWith(".invalid", adaptor.GetManifestUrl());
        Assert.Equal("com.zentrik.game.dev", adaptor.GetBundleID());
        Assert.Equal("please override", adaptor.GetAppleDeveloperTeamID());
        Assert.Equal("please override", adaptor.GetiOSManualProvisioningProfileID());
        Assert.Empty(adaptor.GetUrlSchemes());
        Assert.False(adaptor.GetAppleEnableAutomaticSigning());
        Assert.Null(adaptor.GetSplashes());
        Assert.NotNull(adaptor.GetEnginePlugins());
        Assert.Equal(ChannelType.UNKNOWN, adaptor.GetLogicChannel());
        Assert.Equal(ChannelType.DEV, adaptor.GetChannelType());
    }

    [Fact]
    public void A_missing_settings_file_is_a_clear_error()
    {
        var error = Assert.Throws<InvalidDataException>(() => ChannelSettings.For("NOSUCH"));
        Assert.Contains("ChannelSettings.NOSUCH.json", error.Message);
    }
}
