/*
 * Checks LuaUpdater, which takes the Lua globals Update, LateUpdate and FixedUpdate from an
 * environment and calls them during engine frames. StartWith puts the functions into the common
 * module and starts the host; the tests then step the engine and read the journal or the log. The
 * functions it holds also keep the environment from closing until OnDispose.
 */
using Engine.Core;
using Host.Scripting.Support;

namespace Host.Tests.Scripting;

[Collection(EngineStateCollection.Name)]
public sealed class LuaUpdaterTests : LuaHostTestBase
{
    private const string Record = "journal = journal or {} function note(s) journal[#journal + 1] = s end ";

    private void StartWith(string globals)
    {
        Script("Game", "Common/Common.lua", Record + globals);
        StartHost();
        // Drops anything noted during start-up, so the journal holds only what the test's own
        // steps add.
        Env.DoString("journal = {}");
    }

    [Fact]
    public void TheThreeFunctionsGetTheFrameTimesAtTheirMoments()
    {
        StartWith("""
            function Update(dt, unscaled) note(string.format('update %.3f %.3f', dt, unscaled)) end
            function LateUpdate(...) note('late ' .. select('#', ...)) end
            function FixedUpdate(step) note(string.format('fixed %.3f', step)) end
            """);
        Time.FixedDeltaTime = 0.125f;
        Time.TimeScale = 0.5f;

        // A frame of 0.25 at scale 0.5 gives 0.125 of scaled time, enough for one fixed step. The
        // fixed call comes first, Update gets the scaled and the unscaled time, and LateUpdate
        // gets no argument.
        EngineLoop.Step(0.25);

        Assert.Equal("fixed 0.125,update 0.125 0.250,late 0", Journal());
    }

    [Fact]
    public void AMissingFunctionLeavesTheOthersCalled()
    {
        StartWith("function Update() note('update') end function FixedUpdate() note('fixed') end");
        Time.FixedDeltaTime = 0.125f;

        EngineLoop.Step(0.125);

        Assert.Equal("fixed,update", Journal());
        Assert.Null(Host.GameObject.GetComponent<LuaUpdater>()!.luaLateUpdate);
    }

    [Fact]
    public void ARaisingFunctionIsLoggedEveryFrameAndTheLaterCallsOfTheFrameStillRun()
    {
        StartWith("""
            function Update() error('update broke') end
            function LateUpdate() note('late') end
            function FixedUpdate() error('fixed broke') end
            """);
        Time.FixedDeltaTime = 0.125f;

        // A raising function stays bound, so three frames give three errors for each of the two,
        // and LateUpdate runs three times.
        EngineLoop.StepFrames(3, 0.125);

        Assert.Equal("late,late,late", Journal());
        Assert.Equal(3, Log.Errors.Count(e => e.StartsWith("luaUpdate err : ", StringComparison.Ordinal) && e.Contains("update broke\n")));
        Assert.Equal(3, Log.Errors.Count(e => e.StartsWith("luaFixedUpdate err : ", StringComparison.Ordinal) && e.Contains("fixed broke\n")));
    }

    [Fact]
    public void AfterOnDisposeNothingIsCalledAndRestartBindsTheFunctionsAgain()
    {
        StartWith("function Update() note('update') end");
        var updater = Host.GameObject.GetComponent<LuaUpdater>()!;

        updater.OnDispose();
        EngineLoop.Step();
        Assert.Equal("", Journal());

        updater.Restart(Env);
        EngineLoop.Step();
        Assert.Equal("update", Journal());
    }

    [Fact]
    public void TheUpdaterHoldsTheEnvironmentUntilItLetsGo()
    {
        StartWith("function Update() end function LateUpdate() end");
        var updater = Host.GameObject.GetComponent<LuaUpdater>()!;
        var env = Env;

        // The updater still holds Update and LateUpdate here, so disposal throws until OnDispose
        // releases them.
        Assert.Throws<InvalidOperationException>(env.Dispose);
        updater.OnDispose();
        env.Dispose();
        Assert.True(env.IsDisposed);
    }
}
