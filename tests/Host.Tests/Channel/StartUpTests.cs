/*
 * Checks which services each channel starts and in what order. Facade.Init picks the channel and
 * Facade.InitSDK then starts crash reporting, the native SDK and analytics where the channel has
 * them, runs the callback, and logs the identity lines last. The tests read the order from static
 * recorders such as CrashReporter.InitialisedWith and NativeSdk.Calls, so they depend on the state
 * the base class prepares.
 */
using Engine.Core;
using Engine.Platform.Analytics;
using Engine.Platform.Android.StandIns;
using Engine.Platform.CrashReports;
using Host.Common;

namespace Host.Tests.Channel;

public class StartUpTests : ChannelTestBase
{
    /// <summary>
    /// Each row holds the channel name, crash reporter id, whether the native initSdk is called,
    /// and analytics id. A null id means that the service must not start.
    /// </summary>
    public static TheoryData<string, string?, bool, string?> Services => new()
    {
        { "APPSTORE", null, false, "0000000000000000000000000000a001" },
        { "BANSHU", "0a1b2c3d01", false, null },
        { "DEV", "0a1b2c3d02", false, null },
        { "GP", "0a1b2c3d03", false, "0000000000000000000000000000a001" },
        { "KUAIBAO", "0a1b2c3d04", true, "0000000000000000000000000000c001" },
        { "TAPTAPCN", "0a1b2c3d05", true, "0000000000000000000000000000c001" },
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void EachChannelStartsItsServicesAndCompletesInsideInitSDKBeforeTheIdentityLines(
        string channelName, string? crashId, bool nativeInit, string? analyticsId)
    {
        var order = new List<string>();
        Facade.Init(channelName);
        Log.Dispose();
        // The capture is replaced after Init, so that log holds only the lines written from
        // InitSDK on.
        using var log = new LogCapture();
        // The crash reporter keeps no time: each later step notes how many services had started before it.
        string Before() => $" after {CrashReporter.InitialisedWith.Count} crash, {NativeSdk.Calls.Count} native";
        var init = NativeSdk.Settings.Answers["initSdk"];
        // The copied answer notes the crash count at the moment of the call and then passes the
        // request on to the earlier Reply, so the native side behaves as before.
        NativeSdk.Settings.Answers["initSdk"] = init with { Reply = request => { order.Add($"initSdk after {CrashReporter.InitialisedWith.Count} crash"); return init.Reply(request); } };
        AnalyticsClient.Recorded += e => order.Add("event " + e.Name + Before());

        // The callback counts the ZTK- lines logged so far; 0 proves that it runs before any of
        // them is written.
        Facade.InitSDK(() => order.Add("callback, " + log.Infos.Count(t => t.StartsWith("ZTK-", StringComparison.Ordinal)) + " identity lines"));

        Assert.Equal(crashId == null ? [] : [crashId], CrashReporter.InitialisedWith);
        Assert.Equal(nativeInit ? [new NativeSdkCall("initSdk", "")] : [], NativeSdk.Calls);
        var crash = crashId == null ? 0 : 1;
        var native = nativeInit ? 1 : 0;
        var started = nativeInit ? new[] { $"initSdk after {crash} crash" } : [];
        if (analyticsId != null)
        {
            // For KUAIBAO this reads: initSdk after 1 crash, both events after 1 crash and 1
            // native, then the callback. GP has no initSdk entry and its events say 0 native;
            // APPSTORE says 0 for both.
            Assert.Equal([.. started, $"event app_install after {crash} crash, {native} native", $"event app_start after {crash} crash, {native} native", "callback, 0 identity lines"], order);
            Assert.All(AnalyticsClient.Events, e => Assert.Equal(analyticsId, e.AppId));
            Assert.Equal("https://analytics.orvane.invalid", AnalyticsClient.GetServerUrl());
            Assert.Contains("TA-DeviceId " + AnalyticsClient.GetDeviceId(), log.Infos);
        }
        else
        {
            Assert.Equal([.. started, "callback, 0 identity lines"], order);
            Assert.Empty(AnalyticsClient.Events);
        }
        var lines = log.Infos.ToList();
        var completed = lines.IndexOf("OnInitSDKCompleted : succ");
        // IndexOf gives -1 for a missing line, and any found identity line would then pass the
        // comparisons below. A missing identity line gives -1 itself and fails them.
        Assert.True(completed >= 0);
        Assert.True(lines.FindIndex(t => t.StartsWith("ZTK-UUID ", StringComparison.Ordinal)) > completed);
        Assert.True(lines.FindIndex(t => t.StartsWith("ZTK-DeviceId ", StringComparison.Ordinal)) > completed);
        Assert.Equal(channelName, Logger.platChannel);
    }

    [Fact]
    public void TheAdaptorCompletesAtOnceAndALaterNativeInitAnswerOnlyLogs()
    {
        var runs = 0;
        Facade.Init("KUAIBAO");
        Facade.InitSDK(() => runs++);
        Assert.Equal(1, runs);

        EngineLoop.StepFrames(1);

        Assert.Equal(1, runs);
        Assert.Contains("InitSDKComplete with msg : succ", Log.Infos);
        // One line comes from the immediate completion and one from the native answer a frame
        // later, while the callback count stays at 1.
        Assert.Equal(2, Log.Infos.Count(t => t == "OnInitSDKCompleted : succ"));
    }

    [Fact]
    public void AnUnknownChannelStillStartsWithTheAdaptorsDefaults()
    {
        var runs = 0;
        Facade.Init("NOPE");
        Facade.InitSDK(() => runs++);

        // An unknown name still completes and answers with default values, so callers need no
        // special case for it.
        Assert.Equal(1, runs);
        Assert.False(Facade.SkipUpdate());
        Assert.Equal(1, Facade.GetChannelType());
        Assert.Equal("update.placeholder.invalid", Facade.GetStartUpURL());
    }

    [Fact]
    public void InitSDKBeforeInitIsAnErrorLineNotACrash()
    {
        var runs = 0;
        // With no channel chosen the callback is never run; the single error line is the only sign
        // of the wrong call order.
        Facade.InitSDK(() => runs++);

        Assert.Equal(0, runs);
        Assert.Single(Log.Errors);
    }
}
