using Engine.Core;
using LuaBinding;
using NLua;

namespace Host.Scripting.Support;

/// <summary>
/// Fills a script table with components of the scene, or with script objects the table's "AddComponent" builds
/// around their scene objects, from the records stored with this component.
/// </summary>
public class LuaInject : Behaviour
{
    public List<Injection> injections = [];

    private readonly HashSet<string> selfInjectRecord = new(StringComparer.Ordinal);
    private LuaTable? self;
    private LuaTable? luaWrapOverride;
    private GameObject? selfGO;
    private LuaFunction? LuaAddComponent;

    public void Injection(LuaTable self, LuaTable? luaWrapOverride = null)
    {
        ArgumentNullException.ThrowIfNull(self);
        var env = EnvOf(self);
        this.self = self;
        this.luaWrapOverride = luaWrapOverride;
        selfGO = env.Index(self, "gameObject") as GameObject;
        LuaAddComponent = env.Index(self, "AddComponent") as LuaFunction;
    }

    public void DoInjection(Injection injection)
    {
        ArgumentNullException.ThrowIfNull(injection);
        var table = self ?? throw new InvalidOperationException("DoInjection before Injection bound a table");
        var env = EnvOf(table);
        if (string.IsNullOrEmpty(injection.luaObjectName))
        {
            env.SetIndex(table, injection.name, injection.value);
            return;
        }
        var className = injection.luaObjectName;
        if (luaWrapOverride != null && env.Index(luaWrapOverride, className) is string { Length: > 0 } replacement)
            className = replacement;
        if (selfGO != null && injection.value != null && injection.value.GameObject == selfGO && !selfInjectRecord.Add(injection.name))
            return;
        var addComponent = LuaAddComponent ?? throw new InvalidOperationException("the bound table has no AddComponent function");
        var results = env.Call(addComponent, table, env.GetGlobal(className) as LuaTable, injection.value?.GameObject);
        var wrapped = results.Length > 0 ? results[0] : null;
        if (wrapped is not (null or LuaTable))
            throw new InvalidOperationException($"AddComponent for {className} returned neither a table nor nil");
        env.SetIndex(table, injection.name, wrapped);
    }

    public void UnInjection(LuaTable self)
    {
        ArgumentNullException.ThrowIfNull(self);
        var env = EnvOf(self);
        foreach (var injection in injections)
        {
            if (!string.IsNullOrEmpty(injection.luaObjectName))
                env.CallTableFunction(self, "RemoveComponents", env.GetGlobal(injection.luaObjectName) as LuaTable);
            env.SetIndex(self, injection.name, null);
        }
        selfInjectRecord.Clear();
    }

    protected override void Awake()
    {
        // Only a host that already runs counts: waking an injector must not bring up a whole Lua host.
        if (FindObjectOfType<LuaManager>()?.GetLuaEnv() == null)
            Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        foreach (var injection in injections)
            injection.value = null;
        injections.Clear();
    }

    // A table is read and written through the state that made it: after a restart whose old state could not be
    // closed, the host's environment at wake-up may be that old state, which must never see the new one's values.
    private static LuaEnv EnvOf(LuaTable table) =>
        LuaEnv.Of(table) ?? throw new InvalidOperationException("the Lua environment is gone");
}
