/*
 * Runs the same chunks in two Lua states, env and a plain NLua one, each with its own Tool under
 * the global tool, and takes the plain state's answer as the expected one. Each chunk from Calls
 * and Failures is tried both directly and inside a coroutine, since a coroutine has a stack of its
 * own. The remaining tests hand forged values to the call metamethod and let host exceptions pass
 * through coroutines. Most failing cases are followed by an ordinary tool:Sum, which works only if
 * the failure left nothing broken.
 */
using LuaBinding;

namespace Lua.Tests;

/// <summary>
/// Scripts calling host methods: every shape of call gives what NLua's own call gives, on the main stack and in
/// coroutines, and a failing or forged call is an error the script can catch.
/// </summary>
public sealed class HostMethodCallTests : IDisposable
{
    private readonly LuaEnv env = new();
    /// <summary>
    /// The reference for Calls: a new chunk needs no expected text, but it must be one that plain
    /// NLua can run too.
    /// </summary>
    private readonly NLua.Lua plain = new();

    public HostMethodCallTests()
    {
        env.SetGlobal("tool", new Tool());
        plain.LoadCLRPackage();
        plain["tool"] = new Tool();
    }

    public void Dispose()
    {
        plain.Dispose();
        env.Dispose();
    }

    // Each chunk packs what the call returns, and how many values, into a string.
    public static TheoryData<string> Calls => new()
    {
        "return pack(tool:Nothing())",
        "return pack(tool:Sum())",
        "return pack(tool:Sum(1))",
        "return pack(tool:Sum(1, 2))",
        "return pack(tool:Sum(1, 2, 3))",
        "return pack(tool:Sum(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12))",
        "return pack(tool:Pick(4))",
        "return pack(tool:Pick('four'))",
        "return pack(tool:Pick(4, 'four'))",
        "return pack(tool:Pick(4, nil))",
        "return pack(tool:Pick(nil))",
        "return pack(tool:Split(17))",
        "return pack(tool:Bump(5))",
        "return pack(tool:Falsy(), tool:Null())",
        "local f = tool.Sum return pack(f(tool, 2, 3))",
        "local n = 0 for i = 1, 100 do n = n + tool:Sum(i, i) end return pack(n)",
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void CallsGiveWhatNLuasOwnCallGives(string chunk)
    {
        // pack puts the count first so that no value and nil stay apart: pack() gives "0" and
        // pack(nil) gives "1 nil". The inner parentheses cut select down to one value.
        const string pack = """
            function pack(...)
              local t = { select('#', ...) }
              for i = 1, select('#', ...) do t[#t + 1] = tostring((select(i, ...))) end
              return table.concat(t, ' ')
            end
            """;
        env.DoString(pack);
        plain.DoString(pack);
        var expected = plain.DoString(chunk)[0];
        Assert.Equal(expected, env.DoString(chunk)[0]);
        // In a coroutine, across a yield, the call runs on the coroutine's own stack.
        var inCoroutine = env.DoString($$"""
            local co = coroutine.wrap(function() coroutine.yield(1) {{chunk}} end)
            co()
            return co()
            """);
        Assert.Equal(expected, inCoroutine[0]);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "return tool:Pick({})", "Invalid arguments to method" },
        { "return tool:Split('x')", "Invalid arguments to method" },
        // the call's metamethod given what is not a host function
        { "return getmetatable(tool.Sum).__call(1, 2)", "host function expected" },
        { "return getmetatable(tool.Sum).__call({}, tool)", "host function expected" },
        { "return getmetatable(tool.Sum).__call(tool, tool)", "host function expected" },
        { "return getmetatable(tool.Sum).__call()", "host function expected" },
        { "return getmetatable(tool.Sum).__call(coroutine.create(print))", "host function expected" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresAreErrorsTheScriptCatches(string chunk, string named)
    {
        int top = env.State.GetTop();
        // The raw string starts with two dollar signs, so single braces are Lua tables and only
        // doubled ones insert the chunk.
        var result = env.DoString($$"""
            local direct = { pcall(function() {{chunk}} end) }
            local co = coroutine.create(function() {{chunk}} end)
            local inCoroutine = { coroutine.resume(co) }
            return direct[1], tostring(direct[2]), inCoroutine[1], tostring(inCoroutine[2])
            """);
        // Entries 1 and 3 are taken from the result itself, so this line checks just the two false
        // flags and the count of four; the messages are checked below.
        Assert.Equal(new object?[] { false, result[1], false, result[3] }, result);
        Assert.Contains(named, (string)result[1]!);
        Assert.Contains(named, (string)result[3]!);
        var error = Assert.Throws<LuaException>(() => env.DoString(chunk, "caller"));
        // The named text may stand in the Lua error or in the host exception beneath it, so the
        // two messages are searched as one.
        Assert.Contains(named, error.Message + error.InnerException?.Message);
        Assert.Equal(top, env.State.GetTop());
        Assert.Equal(6L, env.DoString("return tool:Sum(1, 2, 3)")[0]);
    }

    [Fact]
    public void ForgedValuesOfEveryKindAreRefused()
    {
        // Light userdata (NLua's metatable tag) and foreign full userdata cannot be read as host-function values.
        var result = env.DoString("""
            local call = getmetatable(tool.Sum).__call
            local forged = { getmetatable(tool).__index, tool, print, 1.5, true, 'text' }
            for k in pairs(getmetatable(tool)) do forged[#forged + 1] = k end
            if io then forged[#forged + 1] = io.stdout end
            local refused = 0
            for _, value in ipairs(forged) do
              local ok, e = pcall(call, value, tool, 1)
              if not ok and tostring(e):find('host function expected', 1, true) then refused = refused + 1 end
            end
            return refused == #forged, #forged
            """);
        // True only if each forged value failed with the expected text; a call that succeeded, or
        // failed in another way, leaves refused below the number forged.
        Assert.Equal(true, result[0]);
    }

    [Fact]
    public void AHostExceptionInACoroutineIsAnErrorAndLeavesNoValueBehind()
    {
        int top = env.State.GetTop();
        var result = env.DoString("""
            local co = coroutine.create(function(i) return tool:Fail(i) end)
            local ok, e = coroutine.resume(co, 5)
            local again = { pcall(function() return tool:Fail(6) end) }
            local delegate = coroutine.create(function() return tool.Failing(8) end)
            local delegateOk = coroutine.resume(delegate)
            return ok, type(e), again[1], delegateOk, tool:Sum(2, 3)
            """);
        // The coroutine's error is userdata and not text, so the host exception itself comes
        // through. The final 5 is Sum(2, 3), run after the three failures.
        Assert.Equal(new object?[] { false, "userdata", false, false, 5L }, result);
        Assert.Equal(top, env.State.GetTop());
        // coroutine.wrap passes the error on to its caller, so it crosses from the coroutine to
        // the main stack before the host sees it, and must still carry its cause.
        var error = Assert.Throws<LuaException>(() => env.DoString("coroutine.wrap(function() tool:Fail(7) end)()"));
        Assert.Contains("tool failed 7", error.Message);
        Assert.IsType<InvalidOperationException>(error.InnerException);
        Assert.Equal(top, env.State.GetTop());
    }

    public sealed class Tool
    {
        public void Nothing()
        {
        }

        public long Sum(params long[] values) => values.Sum();

        public string Pick(long v) => "number " + v;

        /// <summary>
        /// A null prints as "none", so the text shows both which overload ran and that nil arrived
        /// as null.
        /// </summary>
        public string Pick(string? v) => "text " + (v ?? "none");

        public string Pick(long v, string? s) => $"both {v} {s ?? "none"}";

        /// <summary>
        /// For 17 the result is 1 and rest is 7; as the two differ, returning them in the wrong
        /// order would show in the packed text.
        /// </summary>
        public long Split(long v, out long rest)
        {
            rest = v % 10;
            return v / 10;
        }

        /// <summary>
        /// With no return value, the changed ref is all there is to hand back: 5 becomes 6.
        /// </summary>
        public void Bump(ref long v) => v++;

        public bool Falsy() => false;

        public string? Null() => null;

        /// <summary>
        /// A delegate in a field, so scripts call it with a dot and no self, as in tool.Failing(8).
        /// </summary>
        public Func<long, long> Failing = i => throw new InvalidOperationException("delegate failed " + i);

        public long Fail(long i) => throw new InvalidOperationException("tool failed " + i);
    }
}
