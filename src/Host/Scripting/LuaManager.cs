/*
 * Runs the game's Lua scripts from start-up to shutdown. Init works out the script bundle names
 * and calls InitLuaEnv, which creates the environment with its loader, modules and exported types.
 * OnInit is a separate, later step because it requires the first script, and CustomLoader can
 * serve only assets already in the bundle cache. StartHotfix and StartGame then load and start
 * their entry modules. Script text run by these steps goes through SafeDoString, which logs a
 * failure instead of throwing it. luaEnv is null when creation failed or after disposal, and the
 * entry points then do nothing.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Crypto;
using Engine.Hotfix;
using Engine.IO;
using Host.Common;
using Host.Config;
using AssetBundles;
using Host.Scripting.Support;
using LuaBinding;
using LuaBinding.Hotfix;
using LuaBinding.Modules;
using NLua;

namespace Host.Scripting;

/// <summary>
/// Owns the process's one Lua environment: creates it with the script loader and the native modules, runs the
/// entry scripts, restarts it after a hot update, runs the periodic reference clean-up and, once the game has
/// started, tells the scripts' Main module about scene loads, quit and pause. Main thread only.
/// </summary>
[Hotfix]
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "A component: its destruction with the scene disposes the environment, no caller does.")]
public class LuaManager : MonoSingleton<LuaManager>
{
    public const string luaAssetbundleAssetName = "Lua";
    public const string luaGameAssetName = "Game";
    public const string luaFrameworkAssetName = "Lua-Framework";
    public const string luaExtraAssetName = "Extra";
    public const string signatureFilePath = "Tools/RSA";
    public const string framworkScriptsFolder = "Lua-Framework/LuaScripts";
    public const string gameLuaScriptsFolder = "LuaScripts";
    public const string extraScriptsFolder = "LuaExtra";
    public const float gcInterval = 10.0f;
    private const string commonMainScriptName = "Common.Common";
    private const string frameworkMainScriptName = "Main";
    private const string hotfixMainScriptName = "Hotfix.HotfixMain";

    // The order in which the loader looks for a module: a game script shadows an extra or framework one.
    private static readonly string[] ScriptFolders = [luaGameAssetName, luaExtraAssetName, luaFrameworkAssetName];

    /// <summary>
    /// Time summed by Update since the last clean-up; it goes back to 0 when gcInterval is reached.
    /// </summary>
    public float gcTime;
    private LuaEnv? luaEnv;
    private LuaUpdater? luaUpdater;

    /// <summary>
    /// Guards the calls into the scripts' Main module: StartGame sets it after requiring Main, and
    /// InitLuaEnv clears it because a new environment has no Main yet.
    /// </summary>
    public bool HasGameStart { get; private set; }

    public string LuaGameAssetbundleName { get; private set; } = "";

    public string LuaFrameworkAssetbundleName { get; private set; } = "";

    public string LuaExtraAssetbundleName { get; private set; } = "";

    public LuaEnv? GetLuaEnv() => luaEnv;

    public void InitLuaEnv()
    {
        // Cleared before anything can fail, so scene, pause and quit events stay away from Main
        // until StartGame runs again.
        HasGameStart = false;
        try
        {
            luaEnv = new LuaEnv();
        }
        catch (Exception e)
        {
            luaEnv = null;
            Logger.LogError("InitLuaEnv null!!!");
            Debug.LogException(e);
            return;
        }

        if (AppConst.LuaEncrypt == EncryptMode.SIGNATURE)
        {
            try
            {
                // In this mode CustomLoader returns the stored bytes unchanged, and the wrapper
                // checks them before Lua gets them.
                luaEnv.AddLoader(SignedScriptLoader.Create(CustomLoader, AppConst.publickey));
            }
            catch (ArgumentException e)
            {
                // Without a usable key no script can be verified, so none is loaded rather than loading them unchecked.
                Logger.LogError("signed scripts cannot be checked, no script will load: " + e.Message);
            }
        }
        else
        {
            luaEnv.AddLoader(CustomLoader);
        }

        // The modules are created anew for this environment, so a restart registers the full set
        // again.
        luaEnv.AddBuildin(new PDebugModule());
        luaEnv.AddBuildin(new PbModule());
        luaEnv.AddBuildin(new RapidJsonModule());
        luaEnv.AddBuildin(new LuaRandomModule());
        luaEnv.AddBuildin(new HotfixFacility(luaEnv));
        ScriptExports.ExportAll(luaEnv);
    }

    public void OnInit()
    {
        if (luaEnv == null)
            return;

        var viewer = FindObjectOfType<LogViewer>();
        if (viewer != null && viewer.RemoteDebugEnabled)
        {
            // The address and port are preference text: they reach the debugger as arguments, never as code.
            if (int.TryParse(viewer.RemoteDebugPort, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 1 and <= 65535)
            {
                try
                {
                    var start = luaEnv.DoString("return function(address, port) require('Debugger.RemoteDebugger').start(address, port) end");
                    luaEnv.Call((LuaFunction)start[0]!, viewer.RemoteDebugAddress, port);
                }
                catch (LuaException e)
                {
                    Logger.LogError("Lua exception : {0}\n {1}", e.Message, e.LuaStackTrace);
                }
            }
            else
            {
                // Reached for text such as "-1" or " 80", which NumberStyles.None refuses, and for
                // 0 or 70000, which parse but fall outside the range.
                Logger.LogError("remote debugger not started: port \"{0}\" is not 1 to 65535", viewer.RemoteDebugPort);
            }
        }

        LoadScript(commonMainScriptName);

        // Looks for an existing updater first, so that a restart hands the new environment to the
        // one already on this object instead of adding a second.
        luaUpdater = GameObject.GetComponent<LuaUpdater>() ?? GameObject.AddComponent<LuaUpdater>();
        luaUpdater.OnInit(luaEnv);
    }

    public void SafeDoString(string scriptContent)
    {
        if (luaEnv == null)
            return;
        try
        {
            luaEnv.Execute(scriptContent, "chunk");
        }
        catch (LuaException e)
        {
            Logger.LogError("Lua exception : {0}\n {1}", e.Message, e.LuaStackTrace);
        }
        catch (Exception e)
        {
            // Whatever else goes wrong on the way (a chunk too large to encode, say) is a failed chunk all the same.
            Logger.LogError("Lua exception : {0}\n {1}", e.Message, e.StackTrace);
        }
    }

    /// <summary>
    /// Lua's require returns the cached module while package.loaded has an entry, so the entry is
    /// cleared first to make the file run again. The name must be spelled as it was for require,
    /// for example Hotfix.HotfixMain.
    /// </summary>
    public void ReloadScript(string scriptName)
    {
        SafeDoString(string.Format(CultureInfo.InvariantCulture, "package.loaded['{0}'] = nil", scriptName));
        LoadScript(scriptName);
    }

    public void StartHotfix(bool restart = false)
    {
        if (luaEnv == null)
            return;
        if (restart)
        {
            // Stop runs before the reload, so that it reaches the HotfixMain that was started and
            // not its replacement.
            StopHotfix();
            ReloadScript(hotfixMainScriptName);
        }
        else
        {
            // Without a restart this is a plain require: a module that is already loaded is not
            // run again, only started.
            LoadScript(hotfixMainScriptName);
        }
        SafeDoString("HotfixMain.Start()");
    }

    public void StopHotfix() => SafeDoString("HotfixMain.Stop()");

    public void StartGame()
    {
        if (luaEnv == null)
            return;
        LoadScript(frameworkMainScriptName);
        // The chunks run separately, so an error in Main.Start is logged and Game is still
        // started.
        SafeDoString("Main.Start()");
        SafeDoString("local Game = require 'Game' Game:GetInstance():Startup()");
        HasGameStart = true;
    }

    /// <summary>
    /// The order matters: HotfixMain.Stop needs the old environment, which Dispose then closes
    /// before InitLuaEnv replaces it. Only the common script is loaded again here; the caller still
    /// has to call StartHotfix and StartGame.
    /// </summary>
    public void Restart()
    {
        StopHotfix();
        Dispose();
        InitLuaEnv();
        OnInit();
    }

    public void FullGc() => luaEnv?.FullGc();

    public override void Dispose()
    {
        // The updater lets go first, while the environment it was given is still open.
        if (luaUpdater != null)
            luaUpdater.OnDispose();
        if (luaEnv == null)
            return;
        try
        {
            luaEnv.Dispose();
            // Reached only when closing succeeded. After an InvalidOperationException the field
            // still holds the old environment, until InitLuaEnv overwrites it during a restart.
            luaEnv = null;
        }
        catch (InvalidOperationException e)
        {
            Logger.LogError("Lua exception : {0}\n {1}", e.Message, e.StackTrace);
        }
    }

    /// <summary>
    /// Turns a module name into an asset path and returns the script's bytes, or null after logging
    /// why not. "Hotfix.HotfixMain" becomes "Hotfix/HotfixMain.lua", which the caller gets back
    /// through the ref parameter, and is tried as "Lua/Game/Hotfix/HotfixMain.lua.bytes", then
    /// under Lua/Extra, then under Lua/Lua-Framework.
    /// </summary>
    public static byte[]? CustomLoader(ref string filepath)
    {
        filepath = filepath.Replace('.', '/') + ".lua";
        var manager = AssetBundleManager.Instance;
        string assetPath = "";
        string? assetName = null;
        foreach (var folder in ScriptFolders)
        {
            assetPath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}.bytes", luaAssetbundleAssetName, folder, filepath);
            if (manager.MapAssetPath(assetPath, out _, out assetName))
                break;
            // Forgets whatever a failed lookup left in the out variable, because the test after
            // the loop takes a non-null name as a hit.
            assetName = null;
        }
        if (assetName == null)
        {
            // The path shown is the last one tried, so it names the framework folder even though
            // the other two were searched as well.
            Logger.LogError("MapAssetPath failed : " + assetPath);
            return null;
        }

        // Reads the cache only, so the bundle must be loaded before the first require of a script
        // in it.
        if (manager.GetAssetCache(assetName) is not TextAsset asset)
        {
            Logger.LogError("Load lua script failed : " + assetPath + ", You should preload lua assetbundle first!!!");
            return null;
        }

        // Plain and signed scripts leave here as stored; only XXTEA scripts are decrypted by this
        // method.
        if (AppConst.LuaEncrypt != EncryptMode.XXTEA)
            return asset.Bytes;
        var script = Xxtea.Decrypt(asset.Bytes, Encoding.UTF8.GetBytes(AppConst.xxteakey));
        if (script == null)
            Logger.LogError("Decrypt lua script failed : " + assetPath);
        return script;
    }

    /// <summary>
    /// Reads one loose file, with no bundle lookup and no decryption: "A.B" is read from
    /// LuaExtra/A/B.lua under the package data path.
    /// </summary>
    public static byte[]? ExtraLoader(ref string filepath)
    {
        filepath = filepath.Replace('.', '/') + ".lua";
        return DeveloperFiles.Read(extraScriptsFolder, filepath);
    }

    public static byte[]? FrameworkLoader(ref string filepath)
    {
        filepath = filepath.Replace('.', '/') + ".lua";
        return DeveloperFiles.Read(gameLuaScriptsFolder, filepath);
    }

    protected override void Init()
    {
        base.Init();
        LuaGameAssetbundleName = BundleNameOf(luaGameAssetName);
        LuaFrameworkAssetbundleName = BundleNameOf(luaFrameworkAssetName);
        LuaExtraAssetbundleName = BundleNameOf(luaExtraAssetName);
        InitLuaEnv();
        SceneManager.SceneLoaded += _OnLevelWasLoaded;

        // Maps a folder such as "Lua/Game" to its bundle name, with an empty string in place of
        // null when there is none.
        static string BundleNameOf(string folder) =>
            AssetBundleUtility.AssetBundlePathToAssetBundleName(
                AssetBundleUtility.PackagePathToAssetsPath(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", luaAssetbundleAssetName, folder))) ?? "";
    }

    protected override void Update()
    {
        gcTime += Time.DeltaTime;
        if (gcTime >= gcInterval)
        {
            // Starts again from zero and drops the excess: a sum of 10.02 triggers the clean-up
            // and the 0.02 is not carried over.
            gcTime = 0;
            luaEnv?.Tick();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (luaEnv != null && HasGameStart)
            SafeDoString("Main.OnApplicationQuit()");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (luaEnv != null && HasGameStart)
            SafeDoString("Main.OnApplicationPause()");
    }

    private void LoadScript(string scriptName) => SafeDoString(string.Format(CultureInfo.InvariantCulture, "require('{0}')", scriptName));

    private void _OnLevelWasLoaded(Scene scene, LoadSceneMode mode)
    {
        // Scenes also load before the game starts, when Main has not been required yet; those
        // loads are ignored.
        if (luaEnv != null && HasGameStart)
            SafeDoString("Main.OnLevelWasLoaded()");
    }

    /// <summary>Plain script files beside the application's data, for development.</summary>
    private static class DeveloperFiles
    {
        // The module name comes from a script: a rooted name must not reach a file outside the folder.
        public static byte[]? Read(string folder, string relative)
        {
            var full = Paths.Inside(Path.Combine(Paths.PackageDataPath, folder), relative);
            if (full == null)
            {
                Logger.LogError("script path outside {0} refused : {1}", folder, relative);
                return null;
            }
            return GameUtility.SafeReadAllBytes(full);
        }
    }
}
