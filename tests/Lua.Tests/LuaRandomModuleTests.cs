/*
 * Runs Lua scripts against the random module and checks repeatable sequences, ranges, result types
 * and argument errors. The constructor registers the module and then stores it in the Lua global
 * random, which the scripts read, so registration has to come before the require.
 */
using LuaBinding;
using LuaBinding.Modules;

namespace Lua.Tests;

public sealed class LuaRandomModuleTests : IDisposable
{
    private readonly LuaEnv env = new();

    public LuaRandomModuleTests()
    {
        env.AddBuildin(new LuaRandomModule());
        env.DoString("random = require('luarandom')");
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        // Generators a and b share seed 1234 and must agree on 100 draws, while c needs just one
        // different draw to set differs. Seeding a and b again with 7 must line them up once more
        // after those draws.
        var result = env.DoString("""
            local a, b, c = random.new(1234), random.new(1234), random.new(99)
            local same, differs = true, false
            for i = 1, 100 do
              local x = a:random(1, 1000000)
              if x ~= b:random(1, 1000000) then same = false end
              if x ~= c:random(1, 1000000) then differs = true end
            end
            a:seed(7) b:seed(7)
            return same, differs, a:random() == b:random()
            """);
        Assert.Equal(new object?[] { true, true, true }, result);
    }

    [Fact]
    public void DrawsStayInTheirRangesAndCoverThem()
    {
        // Keys 1 to 6 of seen must be filled for #seen to be 6, so 5000 rolls make a missed value
        // practically impossible. The interval (5, 5) has one possible result, and the last draw
        // spans 2^64 values, a count that does not fit in a 64-bit integer.
        var result = env.DoString("""
            local g = random.new(42)
            local seen, ok = {}, true
            for i = 1, 5000 do
              local d = g:random(6)
              local r = g:random(-3, 3)
              local f = g:random()
              local one = g:random(5, 5)
              if d < 1 or d > 6 or r < -3 or r > 3 or f < 0 or f >= 1 or one ~= 5 then ok = false end
              if math.type(d) ~= 'integer' or math.type(f) ~= 'float' then ok = false end
              seen[d] = true
            end
            local full = g:random(math.mininteger, math.maxinteger)
            return ok, #seen, math.type(full)
            """);
        Assert.Equal(new object?[] { true, 6L, "integer" }, result);
    }

    [Theory]
    [InlineData("random.new(1):random(5, 1)", "interval is empty")]
    [InlineData("random.new(1):random(1.5)", "integer expected")]
    [InlineData("random.new('x')", "integer expected as the seed")]
    [InlineData("local g = random.new(1) return g.random({}, 3)", "generator expected")]
    public void BadArgumentsRaiseScriptErrors(string lua, string message)
    {
        var error = Assert.Throws<LuaException>(() => env.DoString(lua));
        Assert.Contains(message, error.Message);
    }
}
