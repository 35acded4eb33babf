using BundleBuilder;
using Engine.Core;
using Engine.IO;
using Engine.Platform;
using Engine.UI;
using Host.Config;
using AssetBundles;
using Host.Scripting;
using Player;

namespace Host.Tests.GameLaunch;

/// <summary>
/// The launcher over the demo content: the repository's game folder copied into a content folder (each test may
/// add or replace files), built by the builder into the package data folder with its configuration document, and
/// the player's boot scene, driven frame by frame.
/// </summary>
public abstract class StartSequenceTestBase : LaunchTestBase
{
    private readonly EncryptMode savedMode = AppConst.LuaEncrypt;
    private readonly string savedKey = AppConst.xxteakey;
    private readonly string savedPublicKey = AppConst.publickey;
    private readonly bool savedByteCode = AppConst.LuaByteCode;
    private readonly string savedBundleKey = AppConst.ABEncryptKey;
    private LuaManager? lua;

    protected StartSequenceTestBase()
    {
        AssetAsyncLoader.pool.Clear();
        AssetBundleAsyncLoader.pool.Clear();
        ResourceWebRequester.pool.Clear();
        Screen.Width = 540;
        Screen.Height = 960;
        Repository.CopyGame(Folder["content"]);
    }

    protected string Stored => Folder["writable/AssetBundles"];

    protected string PackageManifest => File.ReadAllText(Folder["package/AssetBundles/manifest.bytes"]);

    protected Transform Layer { get; private set; } = null!;

    protected Host.GameLaunch.GameLaunch Launcher { get; private set; } = null!;

    /// <summary>Writes or replaces a file of the content folder.</summary>
    protected void Content(string relative, string text) => Folder.Write(Path.Combine("content", relative), text);

    /// <summary>Sets the package's channel and its build number and resource version.</summary>
    protected void Package(string channel = "DEV", string build = "1", string version = "1.0.0")
    {
        Content("Package/channel_name.bytes", channel);
        var rules = File.ReadAllText(Folder["content/bundles.rules"]);
        rules = System.Text.RegularExpressions.Regex.Replace(rules, @"(?m)^build .*$", "build " + build);
        rules = System.Text.RegularExpressions.Regex.Replace(rules, @"(?m)^version .*$", "version " + version);
        Content("bundles.rules", rules);
    }

    /// <summary>
    /// Builds the package (unless <paramref name="build"/> is false) and loads the player's boot scene, whose
    /// launcher the engine starts on the next frame; <paramref name="configure"/> may change the scene before that.
    /// </summary>
    protected void Boot(LuaMode? lua = null, Action<Host.GameLaunch.GameLaunch>? configure = null, bool build = true)
    {
        if (build)
            Builder.Build(new BuildOptions(Folder["content"], Folder["package"], Folder["keys"]) { Lua = lua, PlayerConfig = true });
        UIComponents.Register();
        HostComponents.Register();
        BootScene.Register();
        SceneManager.LoadScene(BootScene.Name);
        Layer = GameObject.Find("UIRoot/LuanchLayer")!.Transform;
        Launcher = EngineObject.FindObjectOfType<Host.GameLaunch.GameLaunch>()!;
        configure?.Invoke(Launcher);
    }

    /// <summary>
    /// Ends the run as a killed process ends (the engine, the scripts and the services gone, nothing cleaned up) and
    /// starts the same package again on the same data folder.
    /// </summary>
    protected void Restart()
    {
        EngineLoop.Reset();
        lua?.GetLuaEnv()?.Dispose();
        lua = null;
        ResetServices();
        Paths.PackageDataPath = Folder["package"];
        Paths.WritableDataPath = Folder["writable"];
        Screen.Width = 540;
        Screen.Height = 960;
        AssetAsyncLoader.pool.Clear();
        AssetBundleAsyncLoader.pool.Clear();
        ResourceWebRequester.pool.Clear();
        Boot(build: false);
    }

    /// <summary>Runs frames of <paramref name="seconds"/> each until <paramref name="done"/>; file requests need real time to finish.</summary>
    protected void StepUntil(Func<bool> done, float seconds = 0.02f) =>
        Wait.Until(
            done,
            () =>
            {
                EngineLoop.Step(seconds);
                lua ??= EngineObject.FindObjectOfType<LuaManager>();
            },
            () => "log:\n" + string.Join("\n", Log.Records.Select(r => r.Text)));

    /// <summary>Runs frames for a stretch of virtual time.</summary>
    protected static void StepSeconds(float seconds, float frame = 0.1f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += frame)
            EngineLoop.Step(frame);
    }

    protected bool Logged(string start) => Log.Records.Any(r => r.Text.StartsWith(start, StringComparison.Ordinal));

    protected bool GameStarted => Logged("[game] Main.Start");

    /// <summary>The children of the launcher's layer by name, in sibling order.</summary>
    protected List<string> Screens() =>
        Enumerable.Range(0, Layer.ChildCount).Select(i => Layer.GetChild(i)).Where(t => t.GameObject != null).Select(t => t.GameObject.Name).ToList();

    protected override void OnDispose()
    {
        // The engine reset destroyed every holder of script functions, so the environment now closes.
        lua?.GetLuaEnv()?.Dispose();
        AppConst.LuaEncrypt = savedMode;
        AppConst.xxteakey = savedKey;
        AppConst.publickey = savedPublicKey;
        AppConst.LuaByteCode = savedByteCode;
        AppConst.ABEncryptKey = savedBundleKey;
        base.OnDispose();
    }
}
