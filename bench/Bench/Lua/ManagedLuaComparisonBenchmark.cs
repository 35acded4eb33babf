/*
 * Runs one Lua function in two interpreters and compares the times. Setup loads the script into
 * both and keeps a handle to its work function, so parsing and the global lookup stay out of the
 * figures.
 */
using BenchmarkDotNet.Attributes;
using LuaBinding;
using MoonSharp.Interpreter;

namespace Bench.Lua;

/// <summary>
/// One Lua-heavy workload (arithmetic loops, table inserts, reads and string keys) run by our native Lua 5.4
/// environment and by a managed Lua interpreter on the same script.
/// </summary>
public class ManagedLuaComparisonBenchmark
{
    /// <summary>
    /// For n = 10,000 the remainders add up to 30,001. The named loop runs 1,000 times over only
    /// 100 keys, so later writes replace earlier ones and 901 to 1,000 remain, adding 95,050: the
    /// result is 125,051.
    /// </summary>
    private const string Workload = """
        function work(n)
          local t = {}
          for i = 1, n do t[i] = i * 2 end
          local sum = 0
          for i = 1, #t do sum = sum + t[i] % 7 end
          local named = {}
          for i = 1, math.floor(n / 10) do named['k' .. (i % 100)] = i end
          local count = 0
          for _, v in pairs(named) do count = count + v end
          return sum + count
        end
        """;

    private LuaEnv native = null!;
    private NLua.LuaFunction nativeWork = null!;
    private MoonSharp.Interpreter.Script managed = null!;
    private DynValue managedWork = null!;

    [Params(10_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        native = new LuaEnv();
        native.DoString(Workload, "workload");
        nativeWork = (NLua.LuaFunction)native.GetGlobal("work")!;
        managed = new MoonSharp.Interpreter.Script();
        managed.DoString(Workload);
        managedWork = managed.Globals.Get("work");
    }

    [GlobalCleanup]
    public void Cleanup() => native.Dispose();

    /// <summary>
    /// Call answers an array of results, of which work returns one.
    /// </summary>
    [Benchmark(Baseline = true)]
    public object? NativeLua() => native.Call(nativeWork, (long)N)[0];

    [Benchmark]
    public double ManagedLua() => managed.Call(managedWork, N).Number;
}
