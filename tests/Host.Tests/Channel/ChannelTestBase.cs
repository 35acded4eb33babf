using Engine.Core;
using Engine.IO;
using Engine.Platform;
using Engine.Platform.Analytics;
using Engine.Platform.Android;
using Engine.Platform.Android.StandIns;
using Engine.Platform.CrashReports;
using GameChannel;
using Host.Config;

namespace Host.Tests.Channel;

/// <summary>
/// A fresh engine, stand-in phone, analytics client, crash reporter and facade per test, with preferences in a
/// temporary folder, every reply of the facade recorded and URLs recorded instead of opened.
/// </summary>
[Collection(ChannelCollection.Name)]
public abstract class ChannelTestBase : IDisposable
{
    private readonly TempFolder folder = new();

    protected ChannelTestBase()
    {
        ResetWorld();
        Paths.WritableDataPath = folder.Path;
        UrlOpener.Launch = Opened.Add;
        Log = new LogCapture();
    }

    protected LogCapture Log { get; }

    /// <summary>The writable data folder of this test.</summary>
    protected string DataFolder => folder.Path;

    /// <summary>Replies that reached the scripts: the callback's name and the text.</summary>
    protected List<(string Callback, string Text)> Replies { get; } = [];

    protected List<string> Opened { get; } = [];

    protected static NativeSdkStandIn NativeSdk => StandInPhone.NativeSdk;

    protected static ZentrikSDK Facade => ZentrikSDK.instance;

    public void Dispose()
    {
        Log.Dispose();
        ResetWorld();
        folder.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The facade started on a channel, with every script callback recording, and the log and call log emptied.</summary>
    protected ZentrikSDK StartChannel(string channelName)
    {
        var facade = Facade;
        facade.Init(channelName);
        facade.InitSDK(() => { });
        ListenToReplies(facade);
        NativeSdk.ClearCalls();
        return facade;
    }

    protected void ListenToReplies(ZentrikSDK facade)
    {
        facade.onLoginAction = text => Replies.Add(("onLoginAction", text));
        facade.onLogoutAction = text => Replies.Add(("onLogoutAction", text));
        facade.onPayAction = text => Replies.Add(("onPayAction", text));
        facade.onRewardAdAction = text => Replies.Add(("onRewardAdAction", text));
        facade.onCheckAntiAddictionAction = text => Replies.Add(("onCheckAntiAddictionAction", text));
        facade.onPayLimitAction = text => Replies.Add(("onPayLimitAction", text));
        facade.onSubmitPayResultAction = text => Replies.Add(("onSubmitPayResultAction", text));
        facade.onShareAction = text => Replies.Add(("onShareAction", text));
    }

    private static void ResetWorld()
    {
        EngineLoop.Reset();
        JavaClassRegistry.Reset();
        AnalyticsClient.Reset();
        CrashReporter.Reset();
        ZentrikSDK.Release();
        URLSetting.APP_STARTUP_URL = null;
        UrlOpener.Launch = UrlOpener.LaunchBrowser;
    }
}
