/*
 * Runs whole update checks against a local HTTP server and judges them by the hotfix step numbers,
 * the request log and the message box. A test builds content with Install, sets Reply, Replies or
 * a server fault, calls Launch to place the UI and load the Lua bundles, and then calls
 * StartCheckUpdate. Install must precede Launch, because Launch loads the bundles that Install
 * built. The check runs over frames, so the tests wait for step 6, a prompt or a log line.
 */
using DevServer.Http;
using Engine.Core;
using Engine.Json;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

/// <summary>The paths of a check that reach no download: up to date, skipped, a new app, and the retries on the way.</summary>
public sealed class UpdatePathTests : UpdaterTestBase
{
    /// <summary>
    /// Serves as both the installed and the offered set, so the data files agree and a test decides
    /// through the reply whether an update is due.
    /// </summary>
    private static readonly Dictionary<string, string> V1 = new() { ["a.bytes"] = "a one", ["b.bytes"] = "b one" };

    private const string NetworkError = "Check update failed, please make sure network is connected!";

    /// <summary>
    /// Edits a parse of the current Reply, so the other members, such as the addresses on the
    /// running server, stay. The server uses the result once the caller assigns it to Reply.
    /// </summary>
    private string ReplyWith(string member, object? value)
    {
        var reply = JsonReader.ParseObject(Reply)!;
        if (value == null)
            reply.Remove(member);
        else
            reply[member] = value;
        return JsonWriter.Write(reply);
    }

    [Fact]
    public void EqualVersionsAndIntactStoredFilesStartTheGameWithoutFetchingAnything()
    {
        Install(V1, V1, "1.0.0");
        Reply = ReplyWith("resVer", "1.0.0");
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => GameStarted);

        Assert.Equal([1, 6], Steps);
        Assert.Equal(["POST /updates"], Server.RequestLog);
        Assert.Equal("1.0.0", StartedVersion);
        var start = HotfixEvents.First();
        var game = HotfixEvents.Last();
        Assert.Equal((start["appv"], start["resv"]), (game["appv"], game["resv"]));
        Assert.Equal(("100", "1.0.0"), ((string)game["appv"]!, (string)game["resv"]!));
        Assert.Equal("Preparing resources...", TextOf(Updater.GameObject, "ContentRoot/LoadingDesc"));
        Assert.Equal("Build:1.0.0 Ver:100", TextOf(Updater.GameObject, "ContentRoot/Version"));
        Assert.False(Updater.Transform.Find("ContentRoot/Version")!.GameObject.ActiveSelf);

        var launchUI = Updater.GameObject;
        // The launch UI outlasts the game's start: it still exists after 240 further frames and is
        // gone after 301. The local keeps its reference, so being equal to null means the engine
        // reports the object as destroyed.
        EngineLoop.StepFrames(4 * 60);
        Assert.False(launchUI == null);
        EngineLoop.StepFrames(61);
        Assert.True(launchUI == null);
        Assert.True(BoxUI == null);
    }

    [Fact]
    public void AChannelThatSkipsUpdatesAsksNoServer()
    {
        Install(V1, V1, "1.0.0");
        Launch("APPSTORE");

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => GameStarted);

        Assert.Equal([1, 6], Steps);
        Assert.Empty(Server.RequestLog);
    }

    [Fact]
    public void ANewerAppBuildFetchesTheManifestAsksAndHandsOverToTheChannelWithoutStartingTheGame()
    {
        Install(V1, V1, "1.0.0");
        // Launch sets the client's app version to 100, so 101 is newer; it is a JSON number here
        // and text in the default reply.
        Reply = ReplyWith("appVer", 101);
        Launch();

        Updater.StartCheckUpdate();
        Answer("Game updated, need to download new verison!");
        Frames.WaitUntil(() => Opened.Count > 0);
        // Extra frames give the game a chance to start, so the missing step 6 below means
        // something.
        EngineLoop.StepFrames(10);

        Assert.Equal([1, 2], Steps);
        Assert.Contains("GET /manifest.bytes", Server.RequestLog);
        Assert.Contains("details?id=", Assert.Single(Opened));
        Assert.Equal("https://store.example/app", Host.Config.URLSetting.APP_DOWNLOAD_URL);
        Assert.False(Updater == null);
    }

    public static TheoryData<string, string> BadReplies => new()
    {
        { "", "with err" },
        { "not json", "Deserialize url list null!" },
        { "[1]", "Deserialize url list null!" },
        { "{\"appVer\":\"100\",\"resVer\":\"1.0.0\\ud800\"}", "Deserialize url list null!" },
        { "{\"appVer\":1e400}", "Deserialize url list null!" },
        { "{\"error\":\"no such channel\"}", "服务器拿不到对应渠道对应平台的信息,不更新" },
        { "{\"appVer\":\"100\",\"resVer\":\"1.0.0\",\"manifest\":\"http://x/manifest.bytes\"}", "no usable manifest or resource address" },
        { "{\"appVer\":\"100\",\"resVer\":\"1.0.0\",\"manifest\":\"ftp://x/m\",\"resUrl\":\"http://x/\"}", "no usable manifest or resource address" },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void AnUnusableUpdateListReplyAsksThePlayerAndAsksTheServerAgain(string bad, string logged)
    {
        Install(V1, V1, "1.0.0");
        Reply = ReplyWith("resVer", "1.0.0");
        // Queued replies go out before Reply, so the first request gets the bad body and the
        // second the good one.
        Replies.Enqueue(bad);
        Launch();

        Updater.StartCheckUpdate();
        Answer(NetworkError);
        Frames.WaitUntil(() => GameStarted);

        Assert.Contains(Log.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.Equal(2, Bodies.Count);
        Assert.Equal([1, 6], Steps);
    }

    [Fact]
    public void AFailedUpdateListRequestIsRetriedAfterEachPressWithoutAnEvent()
    {
        Install(V1, V1, "1.0.0");
        Reply = ReplyWith("resVer", "1.0.0");
        Server.SetFault(Fault.Status500, "/updates");
        Launch();

        Updater.StartCheckUpdate();
        // The fault is cleared between the second prompt and its press, so requests one and two
        // fail and the third succeeds.
        AnswerTwiceThenRecover(NetworkError);
        Frames.WaitUntil(() => GameStarted);

        Assert.Equal(3, Server.RequestLog.Count(r => r == "POST /updates"));
        Assert.Equal(2, Log.Errors.Count(e => e.StartsWith("Get url list from " + Server.BaseUrl + "updates for args {", StringComparison.Ordinal)));
        Assert.Equal([1, 6], Steps);
    }

    [Fact]
    public void WithoutAMessageBoxARetryWaitsASecond()
    {
        Install(V1, V1, "1.0.0");
        Reply = ReplyWith("resVer", "1.0.0");
        Server.SetFault(Fault.Status500, "/updates");
        Launch();
        UIMessageBox.Instance.UIGameObject = null;
        EngineObject.Destroy(BoxUI);
        EngineLoop.Step();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => Log.Errors.Any(e => e.StartsWith("Get url list from", StringComparison.Ordinal)));
        // Nine frames of 0.1 add up to 0.9 seconds, short of the one-second wait, so there is
        // still one request; two more reach 1.1 and let the retry out.
        EngineLoop.StepFrames(9, 0.1);
        Assert.Equal(1, Server.RequestLog.Count(r => r == "POST /updates"));
        Server.ClearFaults();
        EngineLoop.StepFrames(2, 0.1);
        Frames.WaitUntil(() => GameStarted);

        Assert.Equal(2, Server.RequestLog.Count(r => r == "POST /updates"));
        Assert.Contains("You should set UIGameObject first!", Log.Errors);
    }

    [Fact]
    public void AMissingStartUpFileFallsBackToTheChannelDefaultWithAWarning()
    {
        Install(V1, V1, "1.0.0");
        File.Delete(Folder["package/AssetBundles/NetHosts.bytes"]);
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => Log.Records.Any(r => r.Text.StartsWith("没有找到本地网络地址配置文件,改用读取本渠道默认设置 ", StringComparison.Ordinal)));

        Assert.Empty(Server.RequestLog);
    }

    [Fact]
    public void ASecondStartWhileACheckRunsIsIgnored()
    {
        Install(V1, V1, "1.0.0");
        Reply = ReplyWith("resVer", "1.0.0");
        Launch();

        Updater.StartCheckUpdate();
        // Comes before any frame is stepped here; a second check would add another request body
        // and repeat the steps.
        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => GameStarted);
        EngineLoop.StepFrames(5);

        Assert.Single(Bodies);
        Assert.Equal([1, 6], Steps);
        Assert.Contains("AssetbundleUpdater: an update check is already running", Log.Records.Select(r => r.Text));
    }
}
