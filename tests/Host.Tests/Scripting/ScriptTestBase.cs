using Host.Scripting.Support;
using LuaBinding;

namespace Host.Tests.Scripting;

/// <summary>A fresh engine and a real Lua environment with the script-facing host types under <c>CS</c>.</summary>
public abstract class ScriptTestBase : EngineTest
{
    protected ScriptTestBase()
    {
        Env = new LuaEnv();
        foreach (var type in new[] { typeof(LuaMessenger), typeof(LuaHelper), typeof(MessageName), typeof(int), typeof(string), typeof(double), typeof(Engine.Core.GameObject) })
            Env.ExportType(type);
    }

    protected LuaEnv Env { get; }

    protected object? Eval(string chunk) => Env.DoString(chunk)[0];

    protected override void OnDispose()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Env.Dispose();
    }
}
