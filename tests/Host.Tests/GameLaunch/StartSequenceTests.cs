/*
 * Drives the launcher from a written package to the started game and checks what it logs, stores
 * and shows on the way. A booting test calls Package, then Boot, steps frames until a log line or
 * the game start appears, and then reads the log, the stored folder and the UI layer. Stored files
 * and Screen values are set before Boot, and launcher settings through its configure callback, so
 * they are in place when the sequence reads them. The test of StoredBundleReset boots nothing and
 * calls Clear directly.
 */
using System.Numerics;
using AssetBundles;
using BundleBuilder;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using GameChannel;
using Host.GameLaunch;
using Host.Scripting;

namespace Host.Tests.GameLaunch;

public sealed class StartSequenceTests : StartSequenceTestBase
{
    /// <summary>
    /// Only the opening of the reset message: the reset case appends the two flags and the folder
    /// to it, and the other cases search for it to show that no reset ran.
    /// </summary>
    private const string ResetMessage = "包体版本高于缓存内的版本";

    [Fact]
    public void AFirstStartStoresThePackageManifestAndRunsThroughTheScriptsIntoTheGame()
    {
        Package();
        Boot();

        StepUntil(() => GameStarted);

        string[] expected =
        [
            "streamingAppVersion = 1, persistentAppVersion = 1",
            "streamingResVersion = 1.0.0, persistentResVersion = 1.0.0",
            "InitAppVersion use ",
            "channelName = DEV",
            "InitChannel use ",
            "[game] HotfixMain.Start",
            "Load launchPrefabPath use ",
            "Instantiate use ",
            "Load noticeTipPrefabPath use ",
            "Instantiate use ",
            "[game] Main.Start",
        ];
        var texts = Log.Records.Select(r => r.Text).ToList();
        var at = -1;
        foreach (var line in expected)
        {
            // The search resumes one past the last match, so the second "Instantiate use " has to
            // be a different record from the first. A missing line gives -1, which is not above at
            // even on the first pass, where at is -1 too.
            var next = texts.FindIndex(at + 1, t => t.StartsWith(line, StringComparison.Ordinal));
            Assert.True(next > at, $"\"{line}\" missing or out of order in:\n{string.Join("\n", texts)}");
            at = next;
        }
        Assert.Empty(Log.Errors);
        Assert.False(Logged(ResetMessage));
        Assert.False(Logged("没有配置AppConst.asset"));

        Assert.Equal(PackageManifest, File.ReadAllText(Path.Combine(Stored, "manifest.bytes")));
        Assert.Equal("1", ZentrikSDK.instance.appVersion);
        Assert.Equal("DEV", ZentrikSDK.instance.channelName);
        var lua = LuaManager.Instance;
        Assert.All([lua.LuaFrameworkAssetbundleName, lua.LuaGameAssetbundleName, lua.LuaExtraAssetbundleName],
            name => Assert.True(AssetBundleManager.Instance.IsAssetBundleResident(name), name));

        // The launch UI carries the updater until 5 seconds after the game start; the message box went at the start.
        Assert.Equal(["UILaunch"], Screens());
        Assert.NotNull(Layer.GetChild(0).GetComponent<AssetbundleUpdater>());
        // Half a second past the 5 seconds, so that the removal does not hang on the exact frame.
        StepSeconds(5.5f);
        Assert.Empty(Screens());
    }

    /// <summary>
    /// Either number being newer is enough for a reset: 1.1.9 to 1.2.0 with equal builds logs
    /// False/True, and 105 to 106 with equal versions logs True/False. A stored set that is newer
    /// in both is kept. So is one whose stored build or version is empty, even where the package
    /// has build 5.
    /// </summary>
    [Theory]
    [InlineData("1", "1.1.9", "1", "1.2.0", true, "False", "True")]
    [InlineData("105", "1.0.0", "106", "1.0.0", true, "True", "False")]
    [InlineData("2", "1.3.0", "1", "1.2.0", false, "", "")]
    [InlineData("1", "", "1", "1.2.0", false, "", "")]
    [InlineData("", "1.0.0", "5", "1.0.0", false, "", "")]
    public void ANewerPackageResetsTheStoredBundlesAndAnOlderOneKeepsThem(
        string storedBuild, string storedVersion, string build, string version, bool reset, string newApp, string newRes)
    {
        Package(build: build, version: version);
        var storedManifest = "{\"build\":\"" + storedBuild + "\",\"version\":\"" + storedVersion + "\",\"assets\":{}}";
        Folder.Write("writable/AssetBundles/manifest.bytes", storedManifest);
        var stale = Folder.Write("writable/AssetBundles/lua/game.assetbundle", "an earlier update's bundle");
        Boot();

        // The version lines come before the channel line, so the decision has been made by then.
        // The wait stops short of the game start because the kept game.assetbundle is plain text,
        // not a bundle.
        StepUntil(() => Logged("channelName = "));

        Assert.Contains($"streamingAppVersion = {build}, persistentAppVersion = {storedBuild}", Log.Infos);
        Assert.Contains($"streamingResVersion = {version}, persistentResVersion = {storedVersion}", Log.Infos);
        if (reset)
        {
            Assert.Contains($"{ResetMessage},是否新的app版本 {newApp},是否新的资源版本 {newRes},删除缓存目录 {Stored}", Log.Infos);
            Assert.False(File.Exists(stale));
            Assert.Equal(PackageManifest, File.ReadAllText(Path.Combine(Stored, "manifest.bytes")));
        }
        else
        {
            Assert.False(Logged(ResetMessage));
            Assert.True(File.Exists(stale));
            Assert.Equal(storedManifest, File.ReadAllText(Path.Combine(Stored, "manifest.bytes")));
        }
        Assert.False(Directory.Exists(Stored + "-Old"));
        // The SDK gets the package's build even where the stored one is newer: with 2 stored and 1
        // packaged it reports 1.
        Assert.Equal(build, ZentrikSDK.instance.appVersion);
    }

    /// <summary>
    /// The flag says whether a warning is expected. A missing file (null) and an empty one count as
    /// no manifest and stay silent. Cut-off JSON, an array, a missing assets member and a build
    /// that is null or a number are each reported as unreadable.
    /// </summary>
    public static TheoryData<string?, bool> UnusableStoredManifests => new()
    {
        { null, false },
        { "", false },
        { "{\"build\":\"1\",", true },
        { "[1, 2]", true },
        { "{\"build\":\"9\",\"version\":\"9.0.0\"}", true },
        { "{\"build\":null,\"version\":\"1.0.0\",\"assets\":{}}", true },
        { "{\"build\":0,\"version\":\"1.0.0\",\"assets\":{}}", true },
    };

    // Without a manifest that can be read, nothing says which set the stored bundles belong to.
    [Theory]
    [MemberData(nameof(UnusableStoredManifests))]
    public void AStoredFolderWithoutAUsableManifestIsWipedAndThePackageManifestStored(string? manifest, bool warned)
    {
        Package();
        // For null no manifest is written, but the stale bundle below still creates the folder, so
        // there is something to wipe.
        if (manifest != null)
            Folder.Write("writable/AssetBundles/manifest.bytes", manifest);
        var stale = Folder.Write("writable/AssetBundles/lua/game.assetbundle", "a bundle of no known set");
        Boot();

        StepUntil(() => GameStarted);

        Assert.False(File.Exists(stale));
        Assert.Equal(PackageManifest, File.ReadAllText(Path.Combine(Stored, "manifest.bytes")));
        // Both versions are the package's, which shows that nothing was taken from the bad
        // manifest, not even the 9.0.0 of the case without assets.
        Assert.Contains("streamingResVersion = 1.0.0, persistentResVersion = 1.0.0", Log.Infos);
        Assert.Equal(warned, Log.Records.Any(r => r.Type == LogType.Warning && r.Text.Contains("is unreadable", StringComparison.Ordinal)));
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData(LuaMode.Plain)]
    [InlineData(LuaMode.Xxtea)]
    [InlineData(LuaMode.Signed)]
    public void TheConfigurationWrittenWithThePackageOpensItsScripts(LuaMode mode)
    {
        Package();
        Boot(mode);

        StepUntil(() => GameStarted);

        Assert.True(Logged("[game] HotfixMain.Start"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void WithoutAConfigurationTheLauncherWarnsAndTheSettingsKeepTheirDefaults()
    {
        Package();
        Boot(configure: launch => launch.appConst = null);
        // The setting is static and may hold any mode by now, so its value is kept here and
        // compared after the wait instead of with a fixed mode.
        var mode = Host.Config.AppConst.LuaEncrypt;

        StepUntil(() => Logged("InitAppVersion use "));

        Assert.Contains(Log.Records, r => r.Type == LogType.Warning && r.Text == "没有配置AppConst.asset,请从[Tools/Config/创建AppConst配置文件]创建,并且拖到GameLaunch上");
        Assert.Equal(mode, Host.Config.AppConst.LuaEncrypt);
    }

    [Fact]
    public void WithoutTheLaunchUINoUpdaterExistsAndNoCheckStarts()
    {
        Package();
        Boot(configure: launch => launch.launchPrefabPath = "Prefabs/UI/Update/Missing.prefab");

        StepUntil(() => Logged("Load noticeTipPrefabPath use "));
        // Two more seconds give a wrongly started check the time to show up in the log before its
        // absence is asserted.
        StepSeconds(2);

        Assert.Contains("LoadAssetAsync launchPrefabPath err : Prefabs/UI/Update/Missing.prefab", Log.Errors);
        Assert.Null(EngineObject.FindObjectOfType<AssetbundleUpdater>());
        Assert.NotNull(UIMessageBox.Instance.UIGameObject);
        Assert.Equal(["UIMessageBox"], Screens());
        Assert.False(Logged("InitLocalVersion use "));
        Assert.False(GameStarted);
    }

    /// <summary>
    /// Worked from the 640x1136 design size. In portrait k = 640/1080, so the 90 pixels above the
    /// safe area (2340 - 2250) become 53.33 units. The screen is 2340 * k = 1386.67 units high, and
    /// 1386.67/1136 = 1.2206572 is the scale at which the background covers it. In landscape k =
    /// 1136/1080, 90 pixels become 94.67 units, and the width of 2461.33 units over 640 gives
    /// 3.8458333.
    /// </summary>
    public static TheoryData<int, int, ScreenOrientation, Rect, Vector2, Vector2, float> Placements => new()
    {
        // Portrait with a notch: k = 0.5925926, only the top edge is inset; the scaler matches the width (1.6875).
        { 1080, 2340, ScreenOrientation.Portrait, new Rect(0, 0, 1080, 2250), Vector2.Zero, new Vector2(0, -53.33333f), 1.2206572f },
        // Landscape: the right and top edges are inset like the lower-left corner; k = 1.0518519; the scaler matches the height.
        { 2340, 1080, ScreenOrientation.LandscapeLeft, new Rect(90, 0, 2160, 1080), new Vector2(94.66667f, 0), new Vector2(-94.66667f, 0), 3.8458333f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ScreensFillTheLayerWithTheBackgroundCoveringAndTheContentInTheSafeArea(
        int width, int height, ScreenOrientation orientation, Rect safeArea, Vector2 offsetMin, Vector2 offsetMax, float backgroundScale)
    {
        Screen.Width = width;
        Screen.Height = height;
        Screen.Orientation = orientation;
        Screen.SafeArea = safeArea;
        Package();
        Boot();

        StepUntil(() => GameStarted);

        var screen = (RectTransform)Layer.GetChild(0);
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector3.One), (screen.OffsetMin, screen.OffsetMax, screen.LocalScale));
        var content = (RectTransform)screen.Find("ContentRoot")!;
        AssertNear(offsetMin, content.OffsetMin);
        AssertNear(offsetMax, content.OffsetMax);
        var background = screen.Find("BgRoot")!.LocalScale;
        Assert.Equal(backgroundScale, background.X, 4);
        // X and Y share one factor, so the background keeps its proportions and overflows the
        // shorter side instead of being stretched.
        Assert.Equal((background.X, 1f), (background.Y, background.Z));
    }

    /// <summary>
    /// One bad component discards the pair: (640, 0) becomes 640x1136 as a whole. The cases cover
    /// zero, a negative number and NaN, and the background scale must still come out finite and
    /// positive.
    /// </summary>
    [Theory]
    [InlineData(640, 0)]
    [InlineData(-640, 1136)]
    [InlineData(float.NaN, 1136)]
    public void ADesignResolutionThatIsNoPositiveSizeGivesWayToTheDefault(float x, float y)
    {
        Package();
        Boot(configure: launcher => launcher.resolution = new Vector2(x, y));

        StepUntil(() => GameStarted);

        Assert.Equal(new Vector2(640, 1136), Launcher.resolution);
        Assert.Single(Log.Warnings, w => w.StartsWith("The launcher's design resolution", StringComparison.Ordinal));
        var background = ((RectTransform)Layer.GetChild(0)).Find("BgRoot")!.LocalScale;
        Assert.True(float.IsFinite(background.X) && background.X > 0);
    }

    [Fact]
    public void WithoutTheCanvasLayerTheLauncherStopsBeforeStartingAnyService()
    {
        Package();
        // Destroying the layer's parent takes the layer with it, and DestroyImmediate does so at
        // once, so the launcher finds neither when its frames are stepped.
        Boot(configure: _ => EngineObject.DestroyImmediate(Layer.Parent!.GameObject));

        StepSeconds(1);

        Assert.Contains("The boot scene has no UIRoot/LuanchLayer; the launcher stops", Log.Errors);
        Assert.Null(EngineObject.FindObjectOfType<AssetBundleManager>());
        Assert.False(Directory.Exists(Stored));
    }

    [Fact]
    public void AStoredFolderIsClearedTogetherWithWhatAnInterruptedResetLeftAside()
    {
        var stored = Folder.Write("writable/AssetBundles/a/b.assetbundle", "b");
        var aside = Folder.Write("writable/AssetBundles-Old/c.assetbundle", "c");

        Assert.True(StoredBundleReset.Clear(Stored));

        Assert.False(File.Exists(stored) || File.Exists(aside));
        Assert.False(Directory.Exists(Stored) || Directory.Exists(Stored + "-Old"));
        Assert.True(Directory.Exists(Folder["writable"]));
        // A second call finds no folder at all and still reports success, so callers need not
        // check for one first.
        Assert.True(StoredBundleReset.Clear(Stored));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // The expected offsets are rounded to about five decimals, so they are compared by
        // distance and not for equality.
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    }
}
