using Engine.IO;
using Engine.Platform;
using Engine.Platform.Analytics;
using Engine.Platform.Android;
using Engine.Platform.Android.StandIns;
using GameChannel;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

/// <summary>
/// A fresh engine, stand-in phone, analytics client, SDK facade and safe area per test, with the package and
/// writable data folders in a temporary folder.
/// </summary>
[Collection(EngineStateCollection.Name)]
public abstract class LaunchTestBase : EngineTest
{
    protected LaunchTestBase()
    {
        ResetServices();
        Paths.PackageDataPath = Folder["package"];
        Paths.WritableDataPath = Folder["writable"];
        UrlOpener.Launch = Opened.Add;
    }

    /// <summary>Addresses the program asked the browser to open.</summary>
    protected List<string> Opened { get; } = [];

    protected TempFolder Folder { get; } = new();

    protected static NativeSdkSettings NativeSdk => StandInPhone.NativeSdk.Settings;

    protected override void OnDispose()
    {
        ResetServices();
        Folder.Dispose();
    }

    /// <summary>The phone's stand-ins and the services a start creates, as a fresh process has them.</summary>
    protected static void ResetServices()
    {
        JavaClassRegistry.Reset();
        AnalyticsClient.Reset();
        ZentrikSDK.Release();
        SafeArea.Release();
        UrlOpener.Launch = UrlOpener.LaunchBrowser;
    }
}
