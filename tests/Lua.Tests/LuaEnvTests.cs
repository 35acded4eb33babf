/*
 * Exercises LuaEnv from the host's side, with a new environment for each test. Chunks go in
 * through DoString, and values come back as results, globals, tables, typed delegates or fast
 * functions. Errors in either direction must arrive as LuaException with their position, traceback
 * and cause. Several tests deal with lifetime: a delegate that host code still holds blocks
 * Dispose, while those that are dropped, or reachable only from a script, do not. These depend on
 * garbage collection, so the helpers that create and drop objects are kept out of line.
 */
using LuaBinding;

namespace Lua.Tests;

public sealed class LuaEnvTests : IDisposable
{
    private readonly LuaEnv env = new();

    public void Dispose()
    {
        // Some tests dispose the environment themselves, to check when that is allowed.
        if (!env.IsDisposed)
            env.Dispose();
    }

    [Fact]
    public void ChunksReturnResultsAndErrorsCarryChunkNameAndTraceback()
    {
        // Lua integers arrive as long, and a nil between other results keeps its place as null.
        Assert.Equal(new object?[] { 3L, "x", null, true }, env.DoString("return 1 + 2, 'x', nil, true"));

        var error = Assert.Throws<LuaException>(() => env.DoString("local function f() error('bad thing') end\nf()", "mychunk"));
        Assert.StartsWith("[string \"mychunk\"]:1: bad thing", error.Message);
        Assert.Contains("stack traceback", error.LuaStackTrace);
        Assert.Contains("in local 'f'", error.LuaStackTrace);
    }

    [Fact]
    public void AMissingEmbeddedChunkIsNamedInTheError()
    {
        var error = Assert.Throws<InvalidOperationException>(() => LuaEnv.ReadResource(typeof(LuaEnv).Assembly, "LuaBinding.Missing.lua"));
        Assert.Equal("resource \"LuaBinding.Missing.lua\" is missing from LuaBinding", error.Message);
    }

    [Fact]
    public void SyntaxErrorsAreLuaExceptions()
    {
        var error = Assert.Throws<LuaException>(() => env.DoString("return +", "broken"));
        Assert.Contains("[string \"broken\"]:1:", error.Message);
    }

    [Fact]
    public void HostExceptionsRaisedUnderLuaKeepTheirCause()
    {
        env.SetGlobal("host", new Thrower());
        var error = Assert.Throws<LuaException>(() => env.DoString("host:Boom()"));
        Assert.Contains("boom from the host", error.Message);
        Assert.IsType<InvalidOperationException>(error.InnerException);
        // The trace has to include the host method's frame as well, so it names both Thrower and
        // Boom.
        Assert.Contains("Thrower.Boom", error.LuaStackTrace);
    }

    [Fact]
    public void OnlyPreloadAndHostLoadersSupplyModules()
    {
        using var folder = new TempFolder("lua-tests-");
        folder.Write("ondisk.lua", "return 'from disk'");
        // Standard Lua has four searchers; with two, those that look for files on disk are gone.
        Assert.Equal(2L, env.DoString("return #package.searchers")[0]);
        // The file exists and package.path leads to it, so only the lack of a file searcher can
        // make this fail. The long brackets keep backslashes in the path from being read as
        // escapes.
        var error = Assert.Throws<LuaException>(() => env.DoString(
            $"package.path = [[{folder.Path}/?.lua]] require('ondisk')"));
        Assert.Contains("no host loader has 'ondisk'", error.Message);
    }

    [Fact]
    public void LoadersRunInOrderAndTheRewrittenNameNamesTheChunk()
    {
        var asked = new List<string>();
        // Returning null means that this loader lacks the module, and the next one is asked.
        env.AddLoader((ref string path) =>
        {
            asked.Add("first:" + path);
            return null;
        });
        // Changing path through the ref renames the chunk: 'UI.Main' becomes 'UI/Main.lua', the
        // name the error message then carries.
        env.AddLoader((ref string path) =>
        {
            asked.Add("second:" + path);
            path = path.Replace('.', '/') + ".lua";
            return path == "UI/Main.lua" ? "local M = {} function M.fail() error('inside') end return M"u8.ToArray() : null;
        });
        env.AddLoader((ref string path) =>
        {
            asked.Add("third:" + path);
            return null;
        });

        var error = Assert.Throws<LuaException>(() => env.DoString("require('UI.Main').fail()"));
        Assert.StartsWith("UI/Main.lua:1: inside", error.Message);
        // The third loader does not appear, since the search ends at the first loader that returns
        // bytes.
        Assert.Equal(["first:UI.Main", "second:UI.Main"], asked);

        // a loaded module is not asked for again
        env.DoString("require('UI.Main')");
        Assert.Equal(2, asked.Count);
    }

    [Theory]
    [InlineData("throws", "Mod.lua refused!")]
    [InlineData("garbage", "Mod.lua:1:")]
    public void LoaderFailuresBecomeTheRequireError(string mode, string expected)
    {
        env.AddLoader((ref string path) =>
        {
            path = "Mod.lua";
            return mode == "throws" ? throw new LuaLoaderException(path + " refused!") : "this is not lua"u8.ToArray();
        });
        var result = env.DoString("local ok, e = pcall(require, 'Mod') return ok, e");
        Assert.Equal(false, result[0]);
        Assert.StartsWith(expected, (string)result[1]!);
    }

    [Fact]
    public void GlobalsTablesAndTableFunctionsThroughMetatables()
    {
        // obj has no Describe of its own; the lookups below find it only by following the
        // metatable's __index to Base.
        env.DoString("""
            Base = {}
            Base.__index = Base
            function Base:Describe(suffix) return self.name .. suffix end
            obj = setmetatable({ name = 'hero' }, Base)
            function add(a, b) return a + b end
            """);
        var obj = env.GetTable("obj")!;
        // The table is passed as self automatically here, whereas the delegate below is not bound
        // to it and needs obj as its first argument.
        Assert.Equal("hero!", env.CallTableFunction(obj, "Describe", "!")[0]);
        var describe = env.GetTableFunction<Func<NLua.LuaTable, string, string>>(obj, "Describe")!;
        Assert.Equal("hero?", describe(obj, "?"));
        // A missing member gives null and not an exception, and so does a global that is not a
        // function, such as obj below.
        Assert.Null(env.GetTableFunction<Action>(obj, "Missing"));
        Assert.Equal(5, env.GetFunction<Func<int, int, int>>("add")!(2, 3));
        Assert.Null(env.GetFunction<Action>("obj"));

        env.SetIndex(obj, "name", "villain");
        Assert.Equal("villain", env.Index(obj, "name"));
        env.SetGlobal("answer", 42);
        // The int 42 comes back as a long, because Lua has a single integer type of 64 bits.
        Assert.Equal(42L, env.DoString("return answer")[0]);
        Assert.Null(env.GetTable("nothing"));
    }

    [Fact]
    public void ExportedTypesAreReachableUnderCs()
    {
        env.ExportType(typeof(Thrower));
        Assert.Equal("made 7", env.DoString("return CS.Thrower.Make(7)")[0]);
    }

    [Fact]
    public void ScriptValuesKnowTheirEnvironment()
    {
        // A second live environment shows that Of finds the owner and not merely the newest one.
        using var other = new LuaEnv();
        env.DoString("function f() end t = {}");
        Assert.Same(env, LuaEnv.Of((NLua.LuaFunction)env.GetGlobal("f")!));
        Assert.Same(env, LuaEnv.Of(env.GetTable("t")!));
        Assert.NotSame(other, LuaEnv.Of(env.GetTable("t")!));
    }

    [Fact]
    public void OneFunctionConvertsToOneDelegatePerType()
    {
        env.DoString("function f(x) return x * 2 end");
        var f = (NLua.LuaFunction)env.GetGlobal("f")!;
        var again = (NLua.LuaFunction)env.GetGlobal("f")!;
        var first = env.Delegates.Get<Func<int, int>>(f);
        // The function was fetched twice, yet both fetches lead to one delegate, so the match is
        // on the Lua function itself.
        Assert.Same(first, env.Delegates.Get<Func<int, int>>(again));
        var other = env.Delegates.Get<Func<double, double>>(f);
        // The delegate type is part of the key: the same f gives a separate delegate for double,
        // which turns 1.5 into 3.0.
        Assert.NotSame(first, (Delegate)other);
        Assert.Equal(8, first(4));
        Assert.Equal(3.0, other(1.5));
    }

    /// <summary>
    /// Declared here because Func cannot express ref and out parameters.
    /// </summary>
    private delegate bool TryParse(string text, ref int position, out string word);

    [Fact]
    public void DelegatesTakeByRefAndOutValuesFromExtraResults()
    {
        // With pos 2 the results are true, 5 and text:sub(3, 5), which is "cde"; they fill the
        // return value, the ref and the out in that order.
        env.DoString("function parse(text, pos) return true, pos + 3, text:sub(pos + 1, pos + 3) end");
        var parse = env.GetFunction<TryParse>("parse")!;
        int position = 2;
        Assert.True(parse("abcdefg", ref position, out string word));
        Assert.Equal(5, position);
        Assert.Equal("cde", word);
    }

    [Fact]
    public void DelegateErrorsReachTheHostAsLuaExceptions()
    {
        env.DoString("function bad() local t = nil return t.x end");
        var error = Assert.Throws<LuaException>(() => env.GetFunction<Action>("bad")!());
        Assert.Contains("attempt to index a nil value", error.Message);
    }

    [Fact]
    public void DisposeIsRefusedWhileHostObjectsHoldScriptFunctions()
    {
        env.DoString("function f() return 1 end");
        var held = env.GetFunction<Func<int>>("f")!;
        var error = Assert.Throws<InvalidOperationException>(env.Dispose);
        Assert.Contains("1 live delegate", error.Message);
        Assert.False(env.IsDisposed);
        // A refused Dispose must leave everything working, including the delegate that caused it.
        Assert.Equal(1, held());
        // Keeps held reachable up to here, so a collection during Dispose cannot free the delegate
        // and let the disposal through.
        GC.KeepAlive(held);
    }

    [Fact]
    public void DroppedDelegatesAndFastFunctionsDoNotBlockDispose()
    {
        env.DoString("function f() return 1 end");
        // Nothing in this frame refers to what the helper made, so a collection can free it; the
        // fast function below is released explicitly instead.
        MakeAndDrop(env);
        var fast = env.GetFastFunction("f")!;
        fast.Dispose();
        env.Dispose();
        Assert.True(env.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => env.DoString("return 1"));
    }

    [Fact]
    public void DelegatesOnlyScriptsStillReachDoNotBlockDispose()
    {
        // the host method keeps nothing; NLua's own caches and the Lua value must not count as holders
        env.SetGlobal("sink", new Sink());
        // d lives only as a Lua local and the host keeps no reference, which is what sets this
        // apart from a delegate held in C#.
        env.DoString("function f() end local d = sink:Convert(f) sink:Take(d)");
        env.Dispose();
        Assert.True(env.IsDisposed);
    }

    public sealed class Sink
    {
        /// <summary>
        /// Finds the environment from the function alone, so Sink needs no reference to it.
        /// </summary>
        public Action Convert(NLua.LuaFunction function) => LuaEnv.Of(function)!.Delegates.Get<Action>(function);

        public void Take(Action action) => action();
    }

    /// <summary>
    /// If this were inlined, its temporaries could stay alive in the caller's frame and keep the
    /// delegate from being collected.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void MakeAndDrop(LuaEnv env)
    {
        Assert.Equal(1, env.GetFunction<Func<int>>("f")!());
        // Not disposed here, so it can be released only after it has become unreachable.
        env.GetFastFunction("f");
    }

    [Fact]
    public void FastFunctionsPassNumbersAndReportErrors()
    {
        env.DoString("""
            calls = {}
            function Update(dt, unscaled) calls[#calls + 1] = dt .. '/' .. unscaled end
            function Fixed(dt) calls[#calls + 1] = 'fixed ' .. dt end
            function Late() calls[#calls + 1] = 'late' end
            function Broken() error('per-frame failure') end
            """);
        using var update = env.GetFastFunction("Update")!;
        using var fixedStep = env.GetFastFunction("Fixed")!;
        using var late = env.GetFastFunction("Late")!;
        using var broken = env.GetFastFunction("Broken")!;
        update.Call(0.5, 0.25);
        fixedStep.Call(0.02);
        late.Call();
        var error = Assert.Throws<LuaException>(broken.Call);
        Assert.Contains("per-frame failure", error.Message);
        Assert.Contains("stack traceback", error.LuaStackTrace);
        // Called again after Broken has failed, to show that the error did not disturb the other
        // fast functions.
        update.Call(1, 2);
        // Arguments travel as doubles, so the integers 1 and 2 show up in Lua as 1.0 and 2.0.
        Assert.Equal("0.5/0.25,fixed 0.02,late,1.0/2.0", env.DoString("return table.concat(calls, ',')")[0]);
        // A chunk run without arguments must see none; values left over from the fast calls would
        // raise this count.
        Assert.Equal(0L, env.DoString("return select('#', ...)")[0]);
        // calls is a table, and a global that is not a function gives null.
        Assert.Null(env.GetFastFunction("calls"));
    }

    [Fact]
    public void TickAndFullGcReleaseDroppedReferences()
    {
        env.DoString("function f() end");
        for (int i = 0; i < 100; i++)
            MakeAndDrop2(env);
        // The order matters: finalizers must have run before Tick and FullGc can release what they
        // gave up, and only then is the live count 0.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        env.Tick();
        env.FullGc();
        Assert.Equal(0, env.Delegates.LiveCount);
        Assert.Equal(1L, env.DoString("return 1")[0]);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void MakeAndDrop2(LuaEnv env)
    {
        // Neither object is kept or disposed, so each of the 100 rounds leaves one of each kind to
        // the collector.
        env.GetFastFunction("f")!.Call();
        env.GetFunction<Action>("f")!();
    }

    public sealed class Thrower
    {
        public static string Make(int n) => "made " + n;

        /// <summary>
        /// The name is matched as Thrower.Boom in a stack trace, so renaming the type or the method
        /// breaks that test.
        /// </summary>
        public void Boom() => throw new InvalidOperationException("boom from the host");
    }
}
