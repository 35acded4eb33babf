/*
 * Checks LuaManager's life cycle with entry scripts built into real bundles: start-up, hot fix,
 * game start, restart, clean-up timer and remote debugger. StartHost builds and loads the bundles
 * and calls OnInit, which runs the common module; StartHotfix and StartGame then run their own
 * modules. The scripts note each step in a journal that lives in one environment, so after a
 * restart it begins again. Scripts have to be given before StartHost, since the bundles are built
 * there.
 */
using Engine.Core;
using Engine.IO;
using Engine.Platform;
using Host.Common;
using Host.Scripting.Support;
using Host.Scripting.Support.ScriptBehaviour;
using NLua;

namespace Host.Tests.Scripting;

[Collection(EngineStateCollection.Name)]
public sealed class LuaManagerTests : LuaHostTestBase
{
    /// <summary>
    /// Each script brings its own local note, while 'journal or {}' keeps the entries of scripts
    /// run earlier in the same environment.
    /// </summary>
    private const string Record = "journal = journal or {} local function note(s) journal[#journal + 1] = s end ";

    public LuaManagerTests()
    {
        Script("Game", "Common/Common.lua", Record + "note('common')");
        Script("Game", "Hotfix/HotfixMain.lua", Record + """
            note('hotfix loaded')
            HotfixMain = { Start = function() note('hotfix start') end, Stop = function() note('hotfix stop') end }
            """);
        // Start raises on purpose, so a StartGame that reaches it logs an error.
        // OnApplicationPause notes how many arguments it gets.
        Script("Game", "Main.lua", Record + """
            note('main loaded')
            Main = {
              Start = function() error('main start failed') end,
              OnLevelWasLoaded = function() note('level') end,
              OnApplicationQuit = function() note('quit') end,
              OnApplicationPause = function(...) note('pause ' .. select('#', ...)) end,
            }
            """);
        Script("Game", "Game.lua", Record + """
            local Game = {}
            function Game:GetInstance() return self end
            function Game:Startup() note('startup') end
            return Game
            """);
    }

    [Fact]
    public void TheEntryScriptsRunInOrderAndAFailingStepDoesNotStopTheNext()
    {
        StartHost();
        Host.StartHotfix();
        Host.StartGame();

        // The entry 'startup' shows that Game:Startup runs although Main.Start raised before it.
        Assert.Equal("common,hotfix loaded,hotfix start,main loaded,startup", Journal());
        Assert.True(Host.HasGameStart);
        var error = Assert.Single(Log.Errors);
        Assert.StartsWith("Lua exception : ", error);
        Assert.Contains("main start failed", error);
        Assert.Contains("main start failed\n ", error);
    }

    [Fact]
    public void ARestartedHotFixIsStoppedBeforeItsModuleIsReloaded()
    {
        StartHost();
        Host.StartHotfix();
        // With true, Stop of the loaded module runs first, then the script is run again and its
        // new Start is called.
        Host.StartHotfix(true);

        Assert.Equal("common,hotfix loaded,hotfix start,hotfix stop,hotfix loaded,hotfix start", Journal());
    }

    [Fact]
    public void TheBundleNamesFollowThePathRules()
    {
        Assert.Equal("lua/game.assetbundle", Host.LuaGameAssetbundleName);
        Assert.Equal("lua/lua-framework.assetbundle", Host.LuaFrameworkAssetbundleName);
        Assert.Equal("lua/extra.assetbundle", Host.LuaExtraAssetbundleName);
    }

    [Fact]
    public void RestartMakesANewEnvironmentThatRunsTheCommonModuleAgain()
    {
        StartHost();
        Host.StartHotfix();
        Host.StartGame();
        var first = Env;

        Host.Restart();

        Assert.True(first.IsDisposed);
        Assert.NotSame(first, Env);
        Assert.False(Host.HasGameStart);
        // Only the common module runs again by itself; the hot fix and the game wait for their own
        // start calls.
        Assert.Equal("common", Journal());
        Assert.Same(Host.GameObject.GetComponent<LuaUpdater>(), Host.GameObject.GetComponents<LuaUpdater>().Single());
    }

    [Fact]
    public void ARefusedDisposalIsLoggedAndTheRestartStillGivesANewEnvironment()
    {
        StartHost();
        var first = Env;
        var holder = new GameObject("holder");
        // Once started, the component holds a script function, and that makes the environment
        // refuse to close.
        ApplicationBehaviour.Bind(holder, (LuaTable)Lua("{ OnApplicationFocus = function() end }")!);
        EngineLoop.Step();

        Host.Restart();

        Assert.False(first.IsDisposed);
        Assert.NotSame(first, Env);
        Assert.Equal("common", Journal());
        Assert.Contains(Log.Errors, e => e.StartsWith("Lua exception : Lua environment still in use by the host", StringComparison.Ordinal));
        EngineObject.DestroyImmediate(holder);
        first.Dispose();
    }

    [Fact]
    public void AScriptRestartingItsOwnEnvironmentIsRefusedTheDisposalAndGoesOn()
    {
        StartHost();
        var first = Env;
        first.SetGlobal("host", Host);

        // Restart is called from inside a running chunk of the environment it replaces. The
        // disposal is refused and logged, the host gets a new environment, and the chunk still
        // finishes in the old one, which can be disposed after the chunk has ended.
        Host.SafeDoString("host:Restart() finished = true");

        Assert.Equal(true, first.GetGlobal("finished"));
        Assert.False(first.IsDisposed);
        Assert.NotSame(first, Env);
        Assert.Contains(Log.Errors, e => e.StartsWith("Lua exception : Lua environment is running a script", StringComparison.Ordinal));
        first.Dispose();
        Assert.True(first.IsDisposed);
    }

    [Fact]
    public void ApplicationEventsReachMainOnlyWhileTheGameIsStarted()
    {
        SceneManager.RegisterScene("level", () => _ = new GameObject("thing"));
        StartHost();
        void RaiseAll()
        {
            SceneManager.LoadScene("level");
            Application.SetPaused(true);
            Application.SetPaused(false);
            EngineLoop.Step();
        }

        RaiseAll();
        // Loads Main without starting the game, so its handlers exist but must not be called.
        // StartGame later finds the module loaded, which is why 'main loaded' appears once.
        Host.SafeDoString("require('Main')");
        RaiseAll();
        Assert.Equal("common,main loaded", Journal());

        Host.StartGame();
        RaiseAll();
        Application.Quit();
        EngineLoop.Step();
        // Both pause changes arrive as 'pause 0': the handler gets no argument, so it cannot tell
        // pausing from resuming.
        Assert.Equal("common,main loaded,startup,level,pause 0,pause 0,quit", Journal());

        Host.Restart();
        // Restart cleared the started flag, so a loaded Main is again not enough to receive
        // events.
        Host.SafeDoString("require('Main')");
        RaiseAll();
        Assert.Equal("common,main loaded", Journal());
    }

    [Fact]
    public void TheCleanUpTimerCountsScaledTimeAndStartsAgainAfterFiring()
    {
        StartHost();
        Host.gcTime = 0;
        Time.TimeScale = 0;
        EngineLoop.StepFrames(100, 0.25);
        Assert.Equal(0f, Host.gcTime);

        Time.TimeScale = 1;
        // Thirty-nine steps of 0.25 give 9.75; the fortieth brings the sum to 10, where the timer
        // fires and returns to 0. Quarters are exact in binary, so the float comparisons hold.
        EngineLoop.StepFrames(39, 0.25);
        Assert.Equal(9.75f, Host.gcTime);
        EngineLoop.Step(0.25);
        Assert.Equal(0f, Host.gcTime);
        EngineLoop.Step(0.25);
        Assert.Equal(0.25f, Host.gcTime);
    }

    [Fact]
    public void WithoutAnEnvironmentEveryOperationDoesNothing()
    {
        StartHost();
        Host.Dispose();
        Assert.Null(Host.GetLuaEnv());

        Host.OnInit();
        Host.StartHotfix();
        Host.StartGame();
        // This chunk would log an error if it ran, so the empty log shows that it was skipped.
        Host.SafeDoString("error('never')");
        Host.FullGc();
        EngineLoop.StepFrames(3);

        Assert.False(Host.HasGameStart);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// A null address or port leaves the preference unset, and the default applies. Ports 0, 65536
    /// and text that is no number are refused, whereas a switch of 0 or -1 starts nothing and logs
    /// nothing. The address containing quotes must arrive unchanged, as an argument and not as part
    /// of a chunk.
    /// </summary>
    public static TheoryData<int, string?, string?, string> DebuggerCases => new()
    {
        // switch, address, port, what the debugger module sees ("" = not started)
        { 1, "10.0.0.5", "9000", "start 10.0.0.5 9000 integer" },
        { 1, null, null, "start 127.0.0.1 8818 integer" },
        { 1, "x'); note('injected", "9000", "start x'); note('injected 9000 integer" },
        { 1, "10.0.0.5", "0", "" },
        { 1, "10.0.0.5", "65536", "" },
        { 1, "10.0.0.5", "80); os.exit(", "" },
        { 0, "10.0.0.5", "9000", "" },
        { -1, "10.0.0.5", "9000", "" },
    };

    [Theory]
    [MemberData(nameof(DebuggerCases))]
    public void TheRemoteDebuggerStartsFromTheViewerSettingsPassedAsArguments(int enabled, string? address, string? port, string seen)
    {
        Script("Game", "Debugger/RemoteDebugger.lua", Record + """
            return { start = function(address, port) note('start ' .. address .. ' ' .. port .. ' ' .. math.type(port)) end }
            """);
        Preferences.SetInt("Reporter_isRemoteDebugEnabled", enabled);
        if (address != null)
            Preferences.SetString("Reporter_remoteDebugIP", address);
        if (port != null)
            Preferences.SetString("Reporter_remoteDebugPort", port);
        // The viewer must exist before StartHost, because without one the settings start no
        // debugger.
        new GameObject("viewer").AddComponent<LogViewer>();

        StartHost();

        Assert.Equal(seen.Length == 0 ? "common" : seen + ",common", Journal());
        var refused = seen.Length == 0 && enabled == 1;
        Assert.Equal(refused, Log.Errors.Any(e => e.StartsWith("remote debugger not started: port", StringComparison.Ordinal)));
        Assert.Equal(refused ? 1 : 0, Log.Errors.Count());
    }

    [Fact]
    public void WithoutALogViewerNoDebuggerStarts()
    {
        Script("Game", "Debugger/RemoteDebugger.lua", "error('must not be required')");
        Preferences.SetInt("Reporter_isRemoteDebugEnabled", 1);

        StartHost();

        Assert.Equal("common", Journal());
        Assert.Empty(Log.Errors);
    }
}
