/*
 * Checks the size arithmetic on a bare AssetbundleUpdater component, and the prompts and events on
 * a launched one. GetDownloadAssetBundlesSize adds up the byte sizes of the paths in
 * needDownloadList and leaves whole K in downloadSize; ShowUpdatePrompt and KBSizeToString both
 * take K, the first answering true from 5120 up. UpLoadEvent builds a hotfix event from the client
 * versions, the channel and the step, and the tests read it back through HotfixEvents.
 */
using Engine.Core;
using Engine.Json;
using Engine.Platform.Analytics;
using GameChannel;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

/// <summary>What the updater tells the player and analytics: size texts and prompts, and the "hotfix" events.</summary>
public sealed class UpdaterReportTests : UpdaterTestBase
{
    [Fact]
    public void TheDemoLaunchUIGivesTheUpdaterItsStatusLineProgressBarAndHiddenVersionLine()
    {
        var launch = DemoTemplate("UILaunch").Instantiate(Canvas.Transform)!;

        var updater = launch.AddComponent<AssetbundleUpdater>();
        EngineLoop.Step();

        Assert.NotNull(updater.statusText);
        Assert.NotNull(updater.versionText);
        Assert.False(updater.slider!.GameObject.ActiveSelf);
        Assert.False(updater.versionText.GameObject.ActiveSelf);
        Assert.Equal("Checking resource update...!", updater.statusText.Value);
        Assert.EndsWith("AssetBundles/manifest.bytes", updater.manifestPath);
    }

    /// <summary>
    /// 1024K is the first size shown in M, 1536K gives 1536 / 1024 = 1.5, and no larger unit
    /// follows, so 1048576K reads 1024.0M.
    /// </summary>
    [Theory]
    [InlineData(0, "0K")]
    [InlineData(1023, "1023K")]
    [InlineData(1024, "1.0M")]
    [InlineData(1536, "1.5M")]
    [InlineData(5120, "5.0M")]
    [InlineData(1048576, "1024.0M")]
    public void SizesReadInKBelowAMegabyteAndInMWithOneDecimalAbove(int kb, string text)
    {
        var updater = new GameObject("u").AddComponent<AssetbundleUpdater>();

        Assert.Equal(text, updater.KBSizeToString(kb));
    }

    /// <summary>
    /// 5242880 bytes are exactly 5120K, the smallest size announced; one byte less is cut down to
    /// 5119K. 3000000000 bytes exceed an int, so the sum must be kept in a wider type; its
    /// 2929687.5K is cut to 2929687.
    /// </summary>
    [Theory]
    [InlineData(5242880, 5120, true)]
    [InlineData(5242879, 5119, false)]
    [InlineData(3000000000, 2929687, true)]
    public void UpdatesOfFiveMegabytesOrMoreAreAnnounced(long bytes, int kb, bool prompt)
    {
        var updater = new GameObject("u").AddComponent<AssetbundleUpdater>();
        var half = (int)(bytes / 2);
        updater.patches["a"] = new PatchManifest.Patch { name = "a", size = half, hash = "x" };
        updater.patches["b"] = new PatchManifest.Patch { name = "b", size = (int)(bytes - half), hash = "y" };
        // In patches but not in needDownloadList: its 1048576K would show at once in the sum.
        updater.patches["not listed"] = new PatchManifest.Patch { name = "not listed", size = 1 << 30, hash = "z" };
        updater.needDownloadList.AddRange(["a", "b"]);

        var size = updater.GetDownloadAssetBundlesSize();
        // Drains the enumerator by hand instead of through a coroutine; downloadSize is read after
        // it has ended.
        while (size.MoveNext())
        {
        }

        Assert.Equal(kb, updater.downloadSize);
        Assert.Equal(prompt, updater.ShowUpdatePrompt(updater.downloadSize));
    }

    // The size counts each listed path once, by its own entry: a top-level file named like the end of a listed
    // path (here "a.bin" against "data/a.bin", already valid in the cache) is not counted with it.
    [Fact]
    public void TheSizeOfAnUpdateSumsExactlyTheListedPaths()
    {
        var updater = new GameObject("u").AddComponent<AssetbundleUpdater>();
        foreach (var key in new[] { "a.bin", "data/a.bin", "data/b.bin" })
        {
            var patch = new PatchManifest.Patch { name = key, size = 3 << 20, hash = key };
            updater.remoteManifest.patches[key] = patch;
            updater.patches[key] = patch;
        }
        updater.needDownloadList.AddRange(["data/a.bin"]);

        var size = updater.GetDownloadAssetBundlesSize();
        while (size.MoveNext())
        {
        }

        // 3 << 20 bytes are 3072K, so one path is counted; counting a.bin as well would give 6144K
        // and bring up the prompt.
        Assert.Equal(3072, updater.downloadSize);
        Assert.False(updater.ShowUpdatePrompt(updater.downloadSize));
    }

    [Fact]
    public void ALargeUpdateIsAnnouncedWithItsSizeBeforeTheDownloadsBegin()
    {
        // 5,300,000 bytes are about 5175K, or 5.05M, which rounds to the 5.1M in the prompt below.
        Install(new Dictionary<string, string> { ["big.bytes"] = "small" }, new Dictionary<string, string> { ["big.bytes"] = new string('x', 5_300_000) });
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => UIMessageBox.Instance.IsShowing);
        Assert.DoesNotContain(4, Steps);
        Assert.Equal("Update notification", TextOf(BoxUI, "ContentRoot/BgParent/Image_TitleBg/WinTitle"));
        Answer("This update will cost 5.1M!");
        Frames.WaitUntil(() => GameStarted);

        Assert.Equal([1, 3, 4, 5, 6], Steps);
    }

    [Fact]
    public void EachEventCarriesTheClientVersionsTheChannelAndTheStepInAFixedOrder()
    {
        Install(new Dictionary<string, string> { ["a.bytes"] = "a" }, new Dictionary<string, string> { ["a.bytes"] = "a" }, "1.0.0");
        Launch();
        ZentrikSDK.instance.InitSDK(() => { });
        Updater.clientAppVersion = "100";
        Updater.clientResVersion = "1.0.0";

        Updater.UpLoadEvent(AssetbundleUpdater.HotFixEvent.Error_DownLoadFiles, ["data/a.bytes", "宝/b.bytes"]);
        Updater.UpLoadEvent(AssetbundleUpdater.HotFixEvent.HotFixStart, null);

        var events = HotfixEvents.ToList();
        Assert.Equal(2, events.Count);
        Assert.Equal(
            [
                new("game", ZentrikSDK.instance.GetProductName()), new("channel", "3"), new("appv", "100"), new("resv", "1.0.0"),
                new("source", "client"), new("plat", 4), new("device", "deviceid"), new("acc", ""), new("h_step", 21),
                new("params", "[\"data/a.bytes\",\"\\u5b9d/b.bytes\"]"),
            ],
            events[0].Properties.ToArray());
        Assert.Equal("", events[1]["params"]);
        Assert.Equal(1, events[1]["h_step"]);
        Assert.Contains("上报hotfix step 21", Log.Infos);
        Assert.Equal(["data/a.bytes", "宝/b.bytes"], ((List<object?>)JsonReader.Parse((string)events[0]["params"]!)!).Cast<string>());
    }

    [Fact]
    public void EventsOfAChannelWithoutAnalyticsAreDropped()
    {
        Install(new Dictionary<string, string> { ["a.bytes"] = "a" }, new Dictionary<string, string> { ["a.bytes"] = "a" }, "1.0.0");
        Launch("DEV");

        Updater.StartCheckUpdate();
        // GameStarted reads the analytics events, which stay empty here, so the log line has to
        // tell that step 6 was reached.
        Frames.WaitUntil(() => Log.Infos.Contains("上报hotfix step 6"));

        Assert.Empty(AnalyticsClient.Events);
    }
}
