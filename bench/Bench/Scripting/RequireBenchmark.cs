/*
 * Setup writes the modules to a temporary folder, builds them into a bundle in the chosen mode,
 * points the engine's paths and keys at that build and loads the bundle, so none of this is timed.
 * Both benchmarks then run the same Lua chunk in a new environment and differ only in the loader
 * they add.
 */
using BenchmarkDotNet.Attributes;
using BundleBuilder;
using Engine.Core;
using Engine.IO;
using Host.Config;
using AssetBundles;
using Host.Scripting;
using LuaBinding;

namespace Bench.Scripting;

/// <summary>
/// <c>require</c> of 1,000 small modules from the game's Lua bundle through the host's script loader, in each
/// protection mode, beside the same modules handed over from memory by a loader that does nothing else.
/// </summary>
public class RequireBenchmark
{
    /// <summary>
    /// Must equal the loop bound written inside Chunk, or the chunk requires modules that Setup
    /// never wrote.
    /// </summary>
    private const int Count = 1000;
    private const string Chunk = "for i = 1, 1000 do require('Mods.M' .. i) end";
    private string root = "";
    /// <summary>
    /// Keyed by the dotted name that require passes on: i = 3 writes Mods/M3.lua and is stored as
    /// "Mods.M3".
    /// </summary>
    private readonly Dictionary<string, byte[]> sources = new(StringComparer.Ordinal);

    [Params(LuaMode.Plain, LuaMode.Xxtea, LuaMode.Signed)]
    public LuaMode Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("require-bench-").FullName;
        var content = Path.Combine(root, "content");
        var folder = Path.Combine(content, "AssetsPackage", "Lua", "Game", "Mods");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(content, "bundles.rules"), "folder Lua/Game\n");
        for (var i = 1; i <= Count; i++)
        {
            var source = $"local M = {{ id = {i} }} function M.twice(x) return x * 2 + {i} end return M";
            File.WriteAllText(Path.Combine(folder, $"M{i}.lua"), source);
            sources[$"Mods.M{i}"] = System.Text.Encoding.UTF8.GetBytes(source);
        }
        var keysFolder = Path.Combine(root, "keys");
        Builder.Build(new BuildOptions(content, Path.Combine(root, "package"), keysFolder) { Lua = Mode });
        // Reads the same keys folder the build was given, so the loader's keys match the ones the
        // bundle was made with.
        var keys = ScriptKeys.LoadOrCreate(keysFolder, _ => { });
        AppConst.xxteakey = keys.XxteaKey;
        AppConst.publickey = keys.PublicKey;
        AppConst.LuaEncrypt = Mode switch
        {
            LuaMode.Xxtea => EncryptMode.XXTEA,
            LuaMode.Signed => EncryptMode.SIGNATURE,
            _ => EncryptMode.NONE,
        };

        EngineLoop.Reset();
        Debug.MinimumPrinted = LogType.Error;
        // Both paths are set before the manager initializes below.
        Paths.PackageDataPath = Path.Combine(root, "package");
        Paths.WritableDataPath = Path.Combine(root, "writable");
        var manager = AssetBundleManager.Instance;
        Run(manager.StartCoroutine(manager.Initialize()));
        manager.SetAssetBundleResident("lua/game.assetbundle", true);
        var loader = manager.LoadAssetBundleAsync("lua/game.assetbundle");
        // Nothing else steps the engine here, so the load advances only through this loop.
        while (!loader.isDone)
            EngineLoop.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        Directory.Delete(root, true);
    }

    [Benchmark]
    public void FromTheBundle()
    {
        // Lua caches required modules per environment, so a reused one would call the loader only
        // in the first operation. Its creation and disposal therefore count in both benchmarks.
        using var env = new LuaEnv();
        env.AddLoader(AppConst.LuaEncrypt == EncryptMode.SIGNATURE
            ? SignedScriptLoader.Create(LuaManager.CustomLoader, AppConst.publickey)
            : LuaManager.CustomLoader);
        env.DoString(Chunk);
    }

    [Benchmark(Baseline = true)]
    public void FromMemory()
    {
        using var env = new LuaEnv();
        env.AddLoader((ref string name) => sources.GetValueOrDefault(name));
        env.DoString(Chunk);
    }

    /// <summary>
    /// Steps the engine until the coroutine ends; one already done takes no step.
    /// </summary>
    private static void Run(Coroutine coroutine)
    {
        while (!coroutine.IsDone)
            EngineLoop.Step();
    }
}
