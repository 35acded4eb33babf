using BenchmarkDotNet.Attributes;
using KeraLua;
using LuaBinding;

namespace Bench.Lua;

/// <summary>
/// The three per-frame calls into Lua (Update with two numbers, LateUpdate, FixedUpdate with one) as the host makes
/// them, beside the same calls made directly on a raw KeraLua state and through NLua's generic call.
/// </summary>
[MemoryDiagnoser]
public class PerFrameCallBenchmark
{
    private const string Script = """
        local frames = 0
        function Update(dt, unscaled) frames = frames + 1 end
        function LateUpdate() frames = frames + 1 end
        function FixedUpdate(dt) frames = frames + 1 end
        """;

    private LuaEnv env = null!;
    private LuaFastFunction update = null!, lateUpdate = null!, fixedUpdate = null!;
    private NLua.LuaFunction genericUpdate = null!, genericLate = null!, genericFixed = null!;
    private KeraLua.Lua raw = null!;
    private int rawUpdate, rawLate, rawFixed;

    [GlobalSetup]
    public void Setup()
    {
        env = new LuaEnv();
        env.DoString(Script);
        update = env.GetFastFunction("Update")!;
        lateUpdate = env.GetFastFunction("LateUpdate")!;
        fixedUpdate = env.GetFastFunction("FixedUpdate")!;
        genericUpdate = (NLua.LuaFunction)env.GetGlobal("Update")!;
        genericLate = (NLua.LuaFunction)env.GetGlobal("LateUpdate")!;
        genericFixed = (NLua.LuaFunction)env.GetGlobal("FixedUpdate")!;

        raw = new KeraLua.Lua();
        raw.OpenLibs();
        raw.DoString(Script);
        rawUpdate = Reference("Update");
        rawLate = Reference("LateUpdate");
        rawFixed = Reference("FixedUpdate");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        update.Dispose();
        lateUpdate.Dispose();
        fixedUpdate.Dispose();
        raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawKeraLua()
    {
        raw.RawGetInteger(LuaRegistry.Index, rawUpdate);
        raw.PushNumber(1.0 / 60);
        raw.PushNumber(1.0 / 60);
        raw.PCall(2, 0, 0);
        raw.RawGetInteger(LuaRegistry.Index, rawLate);
        raw.PCall(0, 0, 0);
        raw.RawGetInteger(LuaRegistry.Index, rawFixed);
        raw.PushNumber(0.02);
        raw.PCall(1, 0, 0);
    }

    [Benchmark]
    public void HostFastCalls()
    {
        update.Call(1.0 / 60, 1.0 / 60);
        lateUpdate.Call();
        fixedUpdate.Call(0.02);
    }

    [Benchmark]
    public void NLuaGenericCalls()
    {
        genericUpdate.Call(1.0 / 60, 1.0 / 60);
        genericLate.Call();
        genericFixed.Call(0.02);
    }

    private int Reference(string name)
    {
        raw.GetGlobal(name);
        return raw.Ref(LuaRegistry.Index);
    }
}
