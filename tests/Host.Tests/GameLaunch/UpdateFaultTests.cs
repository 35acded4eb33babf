using Engine.Hotfix;
using AssetBundles;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

/// <summary>
/// Exceptions that escape a step of the check or the download pump (here a script's replacement of a member that
/// fails once) end in a prompt with its retry, logged once, and the update then goes through.
/// </summary>
public sealed class UpdateFaultTests : UpdaterTestBase
{
    private const string NetworkError = "Check update failed, please make sure network is connected!";
    private const string DownloadFailed = "Game update failed, please make sure network is connected!";

    private static readonly Dictionary<string, string> V1 = new() { ["a.bytes"] = "a one", ["b.bytes"] = "b one" };
    private static readonly Dictionary<string, string> V2 = new() { ["a.bytes"] = "a two", ["b.bytes"] = "b one", ["c.bytes"] = "c new" };

    protected override void OnDispose()
    {
        HotfixRegistry.ClearAll();
        base.OnDispose();
    }

    // The member throws on its first call and is itself again from then on.
    private static void FailOnce(Type type, string member) =>
        Assert.True(HotfixRegistry.Fill(type, member, _ =>
        {
            HotfixRegistry.Clear(type, member);
            throw new InvalidOperationException("a script's replacement of " + member + " failed");
        }) > 0);

    public static TheoryData<Type, string, string, string, string> Faults => new()
    {
        { typeof(AssetbundleUpdater), nameof(AssetbundleUpdater.InitSDK), "1.0.0", NetworkError, "The update check step InitSDK failed" },
        { typeof(AssetbundleUpdater), nameof(AssetbundleUpdater.HasFileInvalid), "1.0.0", NetworkError, "The update check step GetUrlListAndCheckUpdate failed" },
        { typeof(AssetbundleUpdater), nameof(AssetbundleUpdater.CheckIfNeededUpdate), "1.0.1", NetworkError, "The update check step CheckGameUpdate failed" },
        { typeof(AssetbundleUpdater), nameof(AssetbundleUpdater.UpdateFinish), "1.0.1", NetworkError, "The update check step CheckGameUpdate failed" },
        { typeof(AssetBundleManager), nameof(AssetBundleManager.DownloadAssetBundleAsync), "1.0.1", DownloadFailed, "The download pump failed" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AnExceptionEscapingAStepIsLoggedOnceAndEndsInItsPromptAndARetry(
        Type type, string member, string offered, string prompt, string logged)
    {
        Install(V1, offered == "1.0.0" ? V1 : V2, offered);
        Reply = Reply.Replace("1.0.1", offered, StringComparison.Ordinal);
        Launch();
        FailOnce(type, member);

        Updater.StartCheckUpdate();
        Answer(prompt);
        Frames.WaitUntil(() => GameStarted);

        Assert.Single(Log.Errors, e => e.StartsWith(logged, StringComparison.Ordinal) && e.Contains("a script's replacement of " + member + " failed", StringComparison.Ordinal));
        Assert.Equal(offered, StartedVersion);
        Assert.Equal(File.ReadAllText(Folder[offered == "1.0.0" ? "package/AssetBundles/manifest.bytes" : "server/manifest.bytes"]), File.ReadAllText(Path.Combine(Stored, "manifest.bytes")));
        Assert.False(Directory.Exists(Cache));
    }

    // The read of the start-up address file, and the report of a failed manifest download (the manifest fails once
    // first), each throwing while the step still holds its request.
    [Theory]
    [InlineData("NetHosts.bytes", "get_text")]
    [InlineData("manifest.bytes", nameof(AssetbundleUpdater.UpLoadEvent))]
    public void AFaultWhileAStepHoldsItsRequestStillGivesTheRequestBackToItsPool(string key, string member)
    {
        var madeBefore = ResourceWebRequester.sequence;
        Install(V1, V2);
        Server.SetFault(DevServer.Http.Fault.Status500, "/manifest.bytes");
        Launch();
        var manager = AssetBundleManager.Instance;

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => manager.webRequesting.ContainsKey(key));
        var held = manager.webRequesting[key];
        FailOnce(member == "get_text" ? typeof(ResourceWebRequester) : typeof(AssetbundleUpdater), member);
        Frames.WaitUntil(() => UIMessageBox.Instance.IsShowing);
        Server.ClearFaults();
        Answer(NetworkError);
        Frames.WaitUntil(() => GameStarted);

        Assert.Single(Log.Errors, e => e.StartsWith("The update check step GetUrlListAndCheckUpdate failed", StringComparison.Ordinal));
        Assert.True(held.IsPooled);
        // The pool was empty when the test began, so every request made since is new and must be back in it.
        Assert.Equal(ResourceWebRequester.sequence - madeBefore, ResourceWebRequester.pool.Count);
    }
}
