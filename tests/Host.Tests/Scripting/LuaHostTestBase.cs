using BundleBuilder;
using Engine.Core;
using Engine.IO;
using Host.Config;
using AssetBundles;
using Host.Scripting;
using LuaBinding;

namespace Host.Tests.Scripting;

/// <summary>
/// The Lua host over real Lua bundles: each test writes its scripts into a content folder, the builder turns it into
/// the package data folder, the bundle manager initialises and loads the three Lua bundles, and the host reads its
/// scripts from them. A fresh engine per test; the script protection settings are restored afterwards.
/// </summary>
public abstract class LuaHostTestBase : EngineTest
{
    protected const string Rules = "folder Lua/Game\nfolder Lua/Extra\nfolder Lua/Lua-Framework\n";

    private readonly EncryptMode savedMode = AppConst.LuaEncrypt;
    private readonly string savedKey = AppConst.xxteakey;
    private readonly string savedPublicKey = AppConst.publickey;
    private readonly Dictionary<string, string> scripts = new(StringComparer.Ordinal);

    protected LuaHostTestBase()
    {
        Paths.PackageDataPath = Folder["package"];
        Paths.WritableDataPath = Folder["writable"];
        AssetAsyncLoader.pool.Clear();
        AssetBundleAsyncLoader.pool.Clear();
        ResourceWebRequester.pool.Clear();
    }

    protected TempFolder Folder { get; } = new();

    private LuaManager? host;

    protected LuaManager Host => host ??= LuaManager.Instance;

    protected LuaEnv Env => Host.GetLuaEnv() ?? throw new InvalidOperationException("no Lua environment");

    /// <summary>Adds a script under "Lua/{folder}/", e.g. Script("Game", "UI/Main.lua", "...").</summary>
    protected void Script(string folder, string relativePath, string source) =>
        scripts[$"Lua/{folder}/{relativePath}"] = source;

    /// <summary>Builds the bundles with the scripts given so far and sets the host's protection mode to match.</summary>
    protected void BuildBundles(LuaMode mode = LuaMode.Plain)
    {
        var content = Folder["content"];
        Folder.Write("content/bundles.rules", Rules);
        foreach (var (path, source) in scripts)
            Folder.Write($"content/AssetsPackage/{path}", source);
        // Every Lua bundle exists even when a test gives it no script.
        foreach (var folder in new[] { "Game", "Extra", "Lua-Framework" })
            Folder.Write($"content/AssetsPackage/Lua/{folder}/_.lua", "");
        Builder.Build(new BuildOptions(content, Folder["package"], Folder["keys"]) { Lua = mode });
        AppConst.LuaEncrypt = mode switch
        {
            LuaMode.Xxtea => EncryptMode.XXTEA,
            LuaMode.Signed => EncryptMode.SIGNATURE,
            _ => EncryptMode.NONE,
        };
        if (mode != LuaMode.Plain)
        {
            var keys = ScriptKeys.LoadOrCreate(Folder["keys"], _ => { });
            AppConst.xxteakey = keys.XxteaKey;
            AppConst.publickey = keys.PublicKey;
        }
    }

    /// <summary>Initialises the bundle manager and loads the named bundles (by default the three Lua bundles) as residents, as the launcher does.</summary>
    protected void LoadBundles(params string[] bundles)
    {
        var manager = AssetBundleManager.Instance;
        Run(manager.Initialize());
        Assert.True(manager.initialize);
        if (bundles.Length == 0)
            bundles = [Host.LuaGameAssetbundleName, Host.LuaExtraAssetbundleName, Host.LuaFrameworkAssetbundleName];
        foreach (var bundle in bundles)
        {
            manager.SetAssetBundleResident(bundle, true);
            using var loader = manager.LoadAssetBundleAsync(bundle);
            Frames.StepUntil(loader.IsDone);
        }
    }

    /// <summary>Builds and loads the bundles, then starts the host as the launcher does.</summary>
    protected void StartHost(LuaMode mode = LuaMode.Plain)
    {
        BuildBundles(mode);
        LoadBundles();
        Host.OnInit();
    }

    /// <summary>A global of the current environment, read through a chunk.</summary>
    protected object? Lua(string expression) => Env.DoString("return " + expression)[0];

    protected string Journal() => (string?)Lua("table.concat(journal or {}, ',')") ?? "";

    protected static void Run(System.Collections.IEnumerator sequence)
    {
        var runner = new GameObject("runner").AddComponent<Runner>();
        var coroutine = runner.StartCoroutine(sequence);
        Frames.StepUntil(() => coroutine.IsDone);
    }

    protected override void OnDispose()
    {
        // The engine reset destroyed every holder of script functions, so the environment now closes.
        host?.GetLuaEnv()?.Dispose();
        AppConst.LuaEncrypt = savedMode;
        AppConst.xxteakey = savedKey;
        AppConst.publickey = savedPublicKey;
        Folder.Dispose();
    }

    private sealed class Runner : Behaviour;
}
