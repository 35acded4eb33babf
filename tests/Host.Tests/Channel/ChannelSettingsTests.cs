/*
 * Checks the channel settings from three sides: the channel objects that ZentrikSDK.CreateChannel
 * builds, the values that ChannelSettings.For gives for a name, and the bare ChannelAdaptor with
 * its defaults. The first theory takes its names from ChannelClasses.Names, so a channel added
 * there is covered at once, while the role table and the id test name their channels by hand and
 * need a new row or entry. The class does not derive from ChannelTestBase, so no engine or facade
 * state is reset around these tests; they create their own factory or adaptor.
 */
using GameChannel;

namespace Host.Tests.Channel;

public class ChannelSettingsTests
{
    /// <summary>
    /// Cuts a fixed prefix and suffix off each full class name by length, so
    /// "GameChannel.DEVChannel" gives "DEV". The cut relies on each listed name having both parts.
    /// </summary>
    public static TheoryData<string> ChannelNames => new(ChannelClasses.Names.Select(n => n["GameChannel.".Length..^"Channel".Length]));

    [Theory]
    [MemberData(nameof(ChannelNames))]
    public void EveryChannelHasItsAddressesAndBuildSettings(string name)
    {
        var channel = new ZentrikSDK().CreateChannel(name);

        // DEV is the one channel with a plain http start-up address; its resource and manifest
        // addresses must still be https.
        Assert.StartsWith(name == "DEV" ? "http://" : "https://", channel.GetDefaultStartUpURL());
        Assert.StartsWith("https://", channel.GetResourceUrl());
        Assert.EndsWith("/upd/", channel.GetResourceUrl());
        Assert.StartsWith("https://", channel.GetManifestUrl());
        Assert.Matches("^[A-Z0-9]{10}$", channel.GetAppleDeveloperTeamID());
        Assert.NotEmpty(channel.GetiOSManualProvisioningProfileID());
        Assert.True(channel.GetAppleEnableAutomaticSigning());
        Assert.Equal(name == "APPSTORE" ? 1 : 0, channel.GetUrlSchemes().Length);
    }

    // Which server of the publisher each channel uses: channels of one role share it, two roles never do.
    private static readonly (string Channel, string Login, string Update, string Profile)[] Roles =
    [
        ("APPSTORE", "global login", "build archive", "global ad-hoc"),
        ("BANSHU", "CN login", "review update", "common ad-hoc"),
        ("DEV", "test login", "build archive", "common ad-hoc"),
        ("GP", "global login", "global CDN", "common ad-hoc"),
        ("KUAIBAO", "CN login", "CN update", "common ad-hoc"),
        ("TAPTAPCN", "CN login", "CN update", "common ad-hoc"),
    ];

    [Fact]
    public void EachChannelUsesTheServersAndProfileOfItsRoles()
    {
        var factory = new ZentrikSDK();
        var login = new Dictionary<string, string>();
        var update = new Dictionary<string, string>();
        var profile = new Dictionary<string, string>();
        foreach (var (name, loginRole, updateRole, profileRole) in Roles)
        {
            var channel = factory.CreateChannel(name);
            // In the archive role both addresses end in the same folder. In the other update roles
            // the manifest sits in /android/ and the resources one level lower, in /android/upd/.
            bool archive = updateRole == "build archive";
            string resourcePath = archive ? "/Projects/Orvane/upd/" : "/android/upd/";
            string manifestPath = archive ? "/Projects/Orvane/upd/" : "/android/";
            Assert.EndsWith(resourcePath, channel.GetResourceUrl());
            Assert.EndsWith(manifestPath, channel.GetManifestUrl());
            // Cutting the expected ending off leaves scheme and host. The manifest address must
            // give the same remainder, and the pattern after it rejects a remainder that still
            // holds a path.
            string server = channel.GetResourceUrl()[..^resourcePath.Length];
            Assert.Equal(server, channel.GetManifestUrl()[..^manifestPath.Length]);
            Assert.Matches("^https://[^/]+$", server);
            if (archive)
                Assert.Equal("https://" + ChannelSettings.For(name).ArchiveHost, server);
            Assert.Matches(name == "DEV" ? "^http://[^/]+$" : "^https://[^/]+$", channel.GetDefaultStartUpURL());

            Same(login, loginRole, channel.GetDefaultStartUpURL());
            Same(update, updateRole, server);
            Same(profile, profileRole, channel.GetiOSManualProvisioningProfileID());
        }
        // Same has shown that one role has one value; equal counts show the converse, that two
        // roles never share one. If the global and CN logins had the same address, login would
        // hold three roles but only two distinct values.
        foreach (var byRole in new[] { login, update, profile })
            Assert.Equal(byRole.Count, byRole.Values.Distinct().Count());
    }

    /// <summary>
    /// The first channel of a role sets the value and later ones are compared with it, so the order
    /// of Roles decides which channel a mismatch is reported on.
    /// </summary>
    private static void Same(Dictionary<string, string> byRole, string role, string value)
    {
        if (byRole.TryGetValue(role, out var first))
            Assert.Equal(first, value);
        else
            byRole[role] = value;
    }

    [Fact]
    public void ServiceIdsHaveTheirFormsEachCrashIdIsItsOwnAndAnalyticsIdsAreSharedByRegion()
    {
        // APPSTORE is not in this list, so nothing is asserted here about its crash id.
        string[] crash = ["BANSHU", "DEV", "GP", "KUAIBAO", "TAPTAPCN"];
        var crashIds = crash.Select(n => ChannelSettings.For(n).CrashReporterAppId).ToList();
        Assert.All(crashIds, id => Assert.Matches("^[0-9a-f]{10}$", id));
        Assert.Equal(crashIds.Count, crashIds.Distinct().Count());

        // Two equal pairs and one inequality fix the regions: APPSTORE with GP, KUAIBAO with
        // TAPTAPCN. The form therefore needs checking on one channel of each pair only.
        Assert.Equal(ChannelSettings.For("APPSTORE").AnalyticsAppId, ChannelSettings.For("GP").AnalyticsAppId);
        Assert.Equal(ChannelSettings.For("KUAIBAO").AnalyticsAppId, ChannelSettings.For("TAPTAPCN").AnalyticsAppId);
        Assert.NotEqual(ChannelSettings.For("GP").AnalyticsAppId, ChannelSettings.For("KUAIBAO").AnalyticsAppId);
        Assert.Matches("^[0-9a-f]{32}$", ChannelSettings.For("GP").AnalyticsAppId);
        Assert.Matches("^[0-9a-f]{32}$", ChannelSettings.For("KUAIBAO").AnalyticsAppId);
        Assert.Equal(ChannelSettings.For("GP").AnalyticsServerUrl, ChannelSettings.For("KUAIBAO").AnalyticsServerUrl);
    }

    [Fact]
    public void TheAdaptorAnswersAPlaceholderThatCannotResolveAndItsOtherDefaults()
    {
        var adaptor = new ChannelAdaptor();

        // The .invalid top-level domain is reserved and never resolves, so a channel that
        // overrides nothing cannot reach a real server by accident.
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
    public void AMissingSettingsFileIsAClearError()
    {
        var error = Assert.Throws<InvalidDataException>(() => ChannelSettings.For("NOSUCH"));
        // The message has to name the file looked for, which is built from the channel name.
        Assert.Contains("ChannelSettings.NOSUCH.json", error.Message);
    }
}
