/*
 * Compares two ways of reaching host members from Lua. Setup compiles the same looping function in
 * both states for the chosen access, and each benchmark calls its copy once with the one shared
 * target object.
 */
using BenchmarkDotNet.Attributes;
using LuaBinding;

namespace Bench.Lua;

/// <summary>
/// Scripts reading and writing host members, 1,000 times a call: through the environment, whose member access
/// reports mistakes to Lua wrappers, beside a plain NLua state whose metamethods raise from the host side.
/// </summary>
[MemoryDiagnoser]
public class MemberAccessBenchmark
{
    private const int Accesses = 1000;

    private LuaEnv env = null!;
    private NLua.Lua plain = null!;
    private NLua.LuaFunction guarded = null!, unguarded = null!;

    [Params("field read", "property read", "field write", "property write", "method call")]
    public string Access { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        string body = Access switch
        {
            "field read" => "local v = o.Field",
            "property read" => "local v = o.Property",
            "field write" => "o.Field = i",
            "property write" => "o.Property = i",
            _ => "local v = o:Method(i)",
        };
        // The loop is inside the script, so one call from the host makes 1,000 accesses back into
        // it and the cost of entering Lua is spread thin. The chunk returns the function, which is
        // why result 0 is taken below.
        string chunk = $"return function(o) for i = 1, {Accesses} do {body} end end";
        env = new LuaEnv();
        guarded = (NLua.LuaFunction)env.DoString(chunk)[0]!;
        plain = new NLua.Lua();
        plain.LoadCLRPackage();
        unguarded = (NLua.LuaFunction)plain.DoString(chunk)[0];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Each function is a reference into its state, so it is released before the state is
        // closed.
        guarded.Dispose();
        env.Dispose();
        unguarded.Dispose();
        plain.Dispose();
    }

    [Benchmark(Baseline = true, Description = "NLua's own metamethods")]
    public object[] Plain() => unguarded.Call(Target.Instance);

    [Benchmark(Description = "Guarded metamethods")]
    public object[] Guarded() => guarded.Call(Target.Instance);

    public sealed class Target
    {
        /// <summary>
        /// Both states work on this one object; the write scripts leave their member at 1,000, the
        /// last loop index.
        /// </summary>
        public static readonly Target Instance = new();

        public long Field;

        public long Property { get; set; }

        public long Method(long v) => v + Field;
    }
}
