/*
 * Checks LuaInject, which fills a Lua table with the components named by its records, or with the
 * script objects made for them. Injection chooses the target table and optional class overrides,
 * DoInjection writes one record into the table under the record's name, and UnInjection clears the
 * fields and asks the table to remove the script components. The constructor supplies a table
 * whose AddComponent and RemoveComponents write to a journal, so tests can compare the calls and
 * their order. Other tests cover restarts, destruction, and waking without a host or an
 * environment.
 */
using Engine.Core;
using Host.Scripting;
using Host.Scripting.Support;
using Host.Scripting.Support.ScriptBehaviour;
using NLua;

namespace Host.Tests.Scripting;

[Collection(EngineStateCollection.Name)]
public sealed class LuaInjectTests : LuaHostTestBase
{
    private readonly GameObject owner;
    private readonly GameObject other;
    private readonly LuaInject inject;
    private readonly LuaTable table;

    public LuaInjectTests()
    {
        owner = new GameObject("owner");
        other = new GameObject("other");
        // The classes are globals because a record names its class by a string. The journal is
        // global too, so that Journal can read it.
        table = (LuaTable)Env.DoString("""
            journal = {}
            local function note(s) journal[#journal + 1] = s end
            Widget = { name = 'Widget' }
            Fancy = { name = 'Fancy' }
            return {
              AddComponent = function(self, class, go)
                note('add ' .. class.name .. ' on ' .. go.Name)
                return { class = class.name }
              end,
              RemoveComponents = function(self, class) note('remove ' .. class.name) end,
            }
            """)[0]!;
        Env.SetIndex(table, "gameObject", owner);
        inject = owner.AddComponent<LuaInject>();
    }

    /// <summary>
    /// Only adds the record to the injector's list; the table is not touched until DoInjection. An
    /// empty luaObjectName asks for the Transform itself.
    /// </summary>
    private Injection Add(string name, string luaObjectName, GameObject on)
    {
        var record = new Injection { name = name, luaObjectName = luaObjectName, value = on.Transform };
        inject.injections.Add(record);
        return record;
    }

    private object? Field(string name) => Env.Index(table, name);

    [Fact]
    public void ARecordWithoutAClassPutsTheComponentItselfInTheTable()
    {
        var record = Add("anchor", "", other);
        inject.Injection(table);

        inject.DoInjection(record);

        Assert.Same(other.Transform, Field("anchor"));
        Assert.Equal("", Journal());
    }

    /// <summary>
    /// The second call for the record on owner is skipped, while the record on another object calls
    /// AddComponent again, giving one entry for owner and two for other.
    /// </summary>
    [Fact]
    public void AnOwnObjectRecordIsInjectedOnceAndAnotherObjectEachTime()
    {
        var own = Add("self", "Widget", owner);
        var foreign = Add("peer", "Widget", other);
        inject.Injection(table);

        inject.DoInjection(own);
        inject.DoInjection(own);
        inject.DoInjection(foreign);
        inject.DoInjection(foreign);

        Assert.Equal("add Widget on owner,add Widget on other,add Widget on other", Journal());
        Assert.Equal("Widget", Env.Index((LuaTable)Field("self")!, "class"));
    }

    [Fact]
    public void TheOverrideTableRenamesAClassUnlessItsEntryIsEmptyAndRemovalUsesTheOwnNames()
    {
        var renamed = Add("a", "Widget", other);
        var kept = Add("b", "Fancy", other);
        // Widget is replaced by Fancy, and the empty entry leaves Fancy as it is, hence 'add
        // Fancy' twice. RemoveComponents still receives the records' own classes, Widget and then
        // Fancy.
        var overrides = (LuaTable)Env.DoString("return { Widget = 'Fancy', Fancy = '' }")[0]!;
        inject.Injection(table, overrides);

        inject.DoInjection(renamed);
        inject.DoInjection(kept);
        inject.UnInjection(table);

        Assert.Equal("add Fancy on other,add Fancy on other,remove Widget,remove Fancy", Journal());
        Assert.Null(Field("a"));
        Assert.Null(Field("b"));
    }

    [Fact]
    public void UnInjectionForgetsOwnObjectRecordsSoTheyInjectAgain()
    {
        var own = Add("self", "Widget", owner);
        inject.Injection(table);

        inject.DoInjection(own);
        // Without this call the second DoInjection for the own object would be skipped.
        inject.UnInjection(table);
        inject.DoInjection(own);

        Assert.Equal("add Widget on owner,remove Widget,add Widget on owner", Journal());
    }

    /// <summary>
    /// A number makes DoInjection throw, while nil is accepted as no script object; a null error
    /// marks the accepted case.
    /// </summary>
    [Theory]
    [InlineData("return 42", "neither a table nor nil")]
    [InlineData("return nil", null)]
    public void AddComponentMustAnswerATableOrNothing(string body, string? error)
    {
        Env.SetIndex(table, "AddComponent", Env.DoString($"return function() {body} end")[0]);
        var record = Add("x", "Widget", other);
        inject.Injection(table);

        var thrown = Xunit.Record.Exception(() => inject.DoInjection(record));

        if (error == null)
            Assert.Null(thrown);
        else
            Assert.Contains(error, thrown!.Message);
    }

    [Fact]
    public void ATableWithoutTheFunctionsFailsTheCall()
    {
        var bare = (LuaTable)Env.DoString("return {}")[0]!;
        var record = Add("x", "Widget", other);
        inject.Injection(bare);

        Assert.ThrowsAny<Exception>(() => inject.DoInjection(record));
        Assert.ThrowsAny<Exception>(() => inject.UnInjection(bare));
    }

    [Fact]
    public void AFailingInjectionRaisesAnErrorInTheCallingScript()
    {
        var record = Add("x", "Widget", other);
        Env.SetGlobal("inject", inject);
        Env.SetGlobal("record", record);
        Env.SetGlobal("bare", Env.DoString("return {}")[0]);

        // Here pcall turns the failure into a value: err is the .NET exception itself, and its
        // InnerException carries the message that names AddComponent.
        var result = Env.DoString("""
            inject:Injection(bare)
            local ok, err = pcall(function() inject:DoInjection(record) end)
            return ok, err.InnerException.Message
            """);

        Assert.Equal(false, result[0]);
        Assert.Contains("AddComponent", (string)result[1]!);
    }

    [Fact]
    public void AnInjectorWokenBeforeARestartFillsTablesOfTheNewEnvironment()
    {
        // A forwarding component holding a script function keeps the old environment from closing.
        var first = Env;
        var holder = new GameObject("holder");
        ApplicationBehaviour.Bind(holder, (LuaTable)first.DoString("return { OnApplicationFocus = function() end }")[0]!);
        EngineLoop.Step();
        Host.Restart();
        Assert.False(first.IsDisposed);

        // The injector woke in the constructor, under the first environment, yet has to work with
        // a table of the second.
        var fresh = (LuaTable)Env.DoString("return {}")[0]!;
        Env.SetIndex(fresh, "gameObject", owner);
        var record = Add("anchor", "", other);
        inject.Injection(fresh);
        inject.DoInjection(record);
        inject.UnInjection(fresh);

        Assert.Null(Env.Index(fresh, "anchor"));
        // UnInjection cleared the field but the table is still the target, so the record goes in
        // again without another Injection call.
        inject.DoInjection(record);
        Assert.Same(other.Transform, Env.Index(fresh, "anchor"));
        EngineObject.DestroyImmediate(holder);
        first.Dispose();
    }

    [Fact]
    public void DestroyingTheComponentEmptiesItsRecords()
    {
        var record = Add("x", "", other);

        EngineObject.DestroyImmediate(inject);

        Assert.Empty(inject.injections);
        // The record is cleared as well as taken off the list, so a reference kept to it no longer
        // leads to the component.
        Assert.Null(record.value);
    }

    [Fact]
    public void WithoutALuaHostAWakingInjectorDestroysItsObjectAndMakesNoHost()
    {
        Host.DestroySelf();
        EngineLoop.Step();
        var orphan = new GameObject("orphan");

        orphan.AddComponent<LuaInject>();
        EngineLoop.Step();

        Assert.True(orphan == null);
        // Host returns a cached reference, so the scene itself is searched to show that no manager
        // was made.
        Assert.Null(EngineObject.FindObjectOfType<LuaManager>());
    }

    [Fact]
    public void WithoutAnEnvironmentAWakingInjectorDestroysItsObject()
    {
        Host.Dispose();
        var orphan = new GameObject("orphan");

        orphan.AddComponent<LuaInject>();
        EngineLoop.Step();

        Assert.True(orphan == null);
    }
}
