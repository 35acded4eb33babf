/*
 * Checks how ApplicationBehaviour passes the engine's focus and pause events on to functions in a
 * Lua table, and how LuaObject keeps a table on a game object. A test binds a table to a game
 * object and steps the engine, because the component reads its functions at its start and not in
 * Bind. It then raises events through Application and reads the outcome from the Lua global
 * journal. A started component's functions keep their environment from closing, so several tests
 * turn on when they are taken and released.
 */
using Engine.Core;
using Engine.Platform;
using Host.Scripting.Support;
using Host.Scripting.Support.ScriptBehaviour;
using NLua;

namespace Host.Tests.Scripting;

[Collection(EngineStateCollection.Name)]
public sealed class ForwardingTests : LuaHostTestBase
{
    /// <summary>
    /// Both names are globals, so chunks run later in the same environment can call note and add to
    /// the same journal.
    /// </summary>
    private const string Record = "journal = {} function note(s) journal[#journal + 1] = s end ";

    /// <summary>
    /// Each call replaces the journal with an empty one, so entries noted before it are lost.
    /// </summary>
    private LuaTable Table(string source) => (LuaTable)Env.DoString(Record + "return " + source)[0]!;

    [Fact]
    public void ApplicationEventsReachTheTableWithTheTableFirst()
    {
        var table = Table("""
            { name = 'watcher',
              OnApplicationFocus = function(self, focused) note(self.name .. ' focus ' .. tostring(focused)) end,
              OnApplicationPause = function(self, paused) note(self.name .. ' pause ' .. tostring(paused)) end }
            """);
        var behaviour = ApplicationBehaviour.Bind(new GameObject("watched"), table);
        Assert.Same(table, behaviour.self);
        EngineLoop.Step();

        Application.SetFocus(false);
        Application.SetPaused(true);
        Application.SetPaused(false);
        Application.SetFocus(true);

        Assert.Equal("watcher focus false,watcher pause true,watcher pause false,watcher focus true", Journal());
    }

    [Fact]
    public void FunctionsAreReadOnceWhenTheComponentStarts()
    {
        var table = Table("{ OnApplicationPause = function() note('first') end }");
        ApplicationBehaviour.Bind(new GameObject("watched"), table);
        EngineLoop.Step();
        // The component took its functions during the step above, so the replacement stays unused
        // and the focus function added next is never called.
        Env.SetIndex(table, "OnApplicationPause", Env.DoString("return function() note('second') end")[0]);
        Env.SetIndex(table, "OnApplicationFocus", Env.DoString("return function() note('focus') end")[0]);

        Application.SetPaused(true);
        Application.SetFocus(false);

        Assert.Equal("first", Journal());
    }

    [Fact]
    public void ATableWhoseEnvironmentClosedBeforeTheStartForwardsNothing()
    {
        var table = Table("{ OnApplicationPause = function() note('pause') end }");
        var behaviour = ApplicationBehaviour.Bind(new GameObject("watched"), table);
        var first = Env;

        // The component has not started and holds no function yet, so nothing stops the restart
        // from closing the environment. Its start in the next step then meets a table whose
        // environment is gone.
        Host.Restart();
        EngineLoop.Step();
        Application.SetPaused(true);

        Assert.True(first.IsDisposed);
        Assert.Null(behaviour.luaOnApplicationPause);
        Assert.DoesNotContain(Log.Records, r => r.Type == LogType.Exception);
    }

    [Fact]
    public void ATableOfAKeptEnvironmentIsServedByThatEnvironmentAfterARestart()
    {
        var table = Table("{ OnApplicationPause = function() note('pause') end }");
        var keeper = ApplicationBehaviour.Bind(new GameObject("keeper"), table);
        // This step starts keeper, and the pause function it now holds makes the old environment
        // outlive the restart.
        EngineLoop.Step();
        // Not started before the restart, this component takes its function afterwards and must
        // use the table's own environment, not the host's current one.
        var late = ApplicationBehaviour.Bind(new GameObject("late"), table);
        var first = Env;

        Host.Restart();
        EngineLoop.Step();
        Application.SetPaused(true);

        Assert.NotSame(first, Env);
        Assert.Equal("pause,pause", (string?)first.DoString("return table.concat(journal, ',')")[0]);
        // Both holders must go first, since an environment whose functions are still held refuses
        // to close.
        EngineObject.DestroyImmediate(keeper.GameObject);
        EngineObject.DestroyImmediate(late.GameObject);
        first.Dispose();
    }

    [Fact]
    public void ARaisingEventFunctionIsLoggedAndTheOtherReceiversStillHearTheEvent()
    {
        var failing = Table("{ OnApplicationPause = function() error('pause handler broke') end }");
        ApplicationBehaviour.Bind(new GameObject("first"), failing);
        var table = (LuaTable)Env.DoString("return { OnApplicationPause = function() note('heard') end }")[0]!;
        ApplicationBehaviour.Bind(new GameObject("second"), table);
        EngineLoop.Step();

        Application.SetPaused(true);

        Assert.Equal("heard", Journal());
        Assert.Contains(Log.Records, r => r.Type == LogType.Exception && r.Text.Contains("pause handler broke"));
    }

    [Fact]
    public void OnDisposeAndDestructionStopTheForwardingAndReleaseTheEnvironment()
    {
        var table = Table("{ OnApplicationPause = function() note('pause') end }");
        var kept = ApplicationBehaviour.Bind(new GameObject("kept"), table);
        var destroyed = ApplicationBehaviour.Bind(new GameObject("destroyed"), table);
        EngineLoop.Step();

        // OnDispose drops the functions of a component that stays in place, while Remove destroys
        // the component.
        kept.OnDispose();
        ApplicationBehaviour.Remove(destroyed);
        EngineLoop.Step();
        Application.SetPaused(true);

        Assert.Equal("", Journal());
        Assert.Null(kept.luaOnApplicationPause);
        var env = Env;
        // Closing succeeds only if neither component still holds a function. The journal is read
        // before this, as reading it runs a chunk.
        env.Dispose();
        Assert.True(env.IsDisposed);
    }

    [Fact]
    public void RemoveByObjectDestroysEveryComponentOfTheKindAndDoesNothingForObjectsWithoutOne()
    {
        var table = Table("{}");
        var target = new GameObject("target");
        ApplicationBehaviour.Bind(target, table);
        ApplicationBehaviour.Bind(target, table);
        var bystander = ApplicationBehaviour.Bind(new GameObject("bystander"), table);
        var plain = new GameObject("plain");

        ApplicationBehaviour.Remove(target);
        ApplicationBehaviour.Remove(plain);
        // The casts choose between the two overloads, which both accept null.
        ApplicationBehaviour.Remove((GameObject?)null);
        ApplicationBehaviour.Remove((ApplicationBehaviour?)null);
        EngineLoop.Step();

        Assert.Empty(target.GetComponents<ApplicationBehaviour>());
        // A destroyed engine object compares equal to null, so this shows that the bystander
        // survived.
        Assert.True(bystander != null);
        Assert.True(plain != null);
        Assert.Empty(Log.Errors);
        Assert.DoesNotContain(Log.Records, r => r.Type == LogType.Exception);
    }

    [Fact]
    public void LuaObjectKeepsATableUntilRemoved()
    {
        var table = Table("{}");
        var holder = new GameObject("holder");
        var luaObject = LuaObject.Bind(holder, table);
        Assert.Same(table, holder.GetComponent<LuaObject>()!.self);

        LuaObject.Remove(holder);
        LuaObject.Remove(null);
        EngineLoop.Step();

        Assert.Null(luaObject.self);
        Assert.Null(holder.GetComponent<LuaObject>());
    }
}
