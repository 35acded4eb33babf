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

    private Injection Add(string name, string luaObjectName, GameObject on)
    {
        var record = new Injection { name = name, luaObjectName = luaObjectName, value = on.Transform };
        inject.injections.Add(record);
        return record;
    }

    private object? Field(string name) => Env.Index(table, name);

    [Fact]
    public void A_record_without_a_class_puts_the_component_itself_in_the_table()
    {
        var record = Add("anchor", "", other);
        inject.Injection(table);

        inject.DoInjection(record);

        Assert.Same(other.Transform, Field("anchor"));
        Assert.Equal("", Journal());
    }

    [Fact]
    public void An_own_object_record_is_injected_once_and_another_object_each_time()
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
    public void The_override_table_renames_a_class_unless_its_entry_is_empty_and_removal_uses_the_own_names()
    {
        var renamed = Add("a", "Widget", other);
        var kept = Add("b", "Fancy", other);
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
    public void UnInjection_forgets_own_object_records_so_they_inject_again()
    {
        var own = Add("self", "Widget", owner);
        inject.Injection(table);

        inject.DoInjection(own);
        inject.UnInjection(table);
        inject.DoInjection(own);

        Assert.Equal("add Widget on owner,remove Widget,add Widget on owner", Journal());
    }

    [Theory]
    [InlineData("return 42", "neither a table nor nil")]
    [InlineData("return nil", null)]
    public void AddComponent_must_answer_a_table_or_nothing(string body, string? error)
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
    public void A_table_without_the_functions_fails_the_call()
    {
        var bare = (LuaTable)Env.DoString("return {}")[0]!;
        var record = Add("x", "Widget", other);
        inject.Injection(bare);

        Assert.ThrowsAny<Exception>(() => inject.DoInjection(record));
        Assert.ThrowsAny<Exception>(() => inject.UnInjection(bare));
    }

    [Fact]
    public void A_failing_injection_raises_an_error_in_the_calling_script()
    {
        var record = Add("x", "Widget", other);
        Env.SetGlobal("inject", inject);
        Env.SetGlobal("record", record);
        Env.SetGlobal("bare", Env.DoString("return {}")[0]);

        var result = Env.DoString("""
            inject:Injection(bare)
            local ok, err = pcall(function() inject:DoInjection(record) end)
            return ok, err.InnerException.Message
            """);

        Assert.Equal(false, result[0]);
        Assert.Contains("AddComponent", (string)result[1]!);
    }

    [Fact]
    public void An_injector_woken_before_a_restart_fills_tables_of_the_new_environment()
    {
        // A forwarding component holding a script function keeps the old environment from closing.
        var first = Env;
        var holder = new GameObject("holder");
        ApplicationBehaviour.Bind(holder, (LuaTable)first.DoString("return { OnApplicationFocus = function() end }")[0]!);
        EngineLoop.Step();
        Host.Restart();
        Assert.False(first.IsDisposed);

        var fresh = (LuaTable)Env.DoString("return {}")[0]!;
        Env.SetIndex(fresh, "gameObject", owner);
        var record = Add("anchor", "", other);
        inject.Injection(fresh);
        inject.DoInjection(record);
        inject.UnInjection(fresh);

        Assert.Null(Env.Index(fresh, "anchor"));
        inject.DoInjection(record);
        Assert.Same(other.Transform, Env.Index(fresh, "anchor"));
        EngineObject.DestroyImmediate(holder);
        first.Dispose();
    }

    [Fact]
    public void Destroying_the_component_empties_its_records()
    {
        var record = Add("x", "", other);

        EngineObject.DestroyImmediate(inject);

        Assert.Empty(inject.injections);
        Assert.Null(record.value);
    }

    [Fact]
    public void Without_a_Lua_host_a_waking_injector_destroys_its_object_and_makes_no_host()
    {
        Host.DestroySelf();
        EngineLoop.Step();
        var orphan = new GameObject("orphan");

        orphan.AddComponent<LuaInject>();
        EngineLoop.Step();

        Assert.True(orphan == null);
        Assert.Null(EngineObject.FindObjectOfType<LuaManager>());
    }

    [Fact]
    public void Without_an_environment_a_waking_injector_destroys_its_object()
    {
        Host.Dispose();
        var orphan = new GameObject("orphan");

        orphan.AddComponent<LuaInject>();
        EngineLoop.Step();

        Assert.True(orphan == null);
    }
}
