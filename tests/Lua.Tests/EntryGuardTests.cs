/*
 * Drives a LuaEnv through its entry points and checks that a refused or failed entry leaves it
 * usable. Three of the tests read the stack top, provoke a failure (an oversized string, runaway
 * recursion, a raising fast call) and compare the top afterwards; the fourth enters from a foreign
 * thread. Reentrant and FastCaller are host objects placed in the global host, through which a
 * running script calls back into the environment.
 */
using System.Globalization;
using LuaBinding;

namespace Lua.Tests;

/// <summary>How the host may enter Lua: on the environment's own thread, not too deep, and always leaving the stack as it found it.</summary>
public sealed class EntryGuardTests : IDisposable
{
    private readonly LuaEnv env = new();

    public void Dispose()
    {
        // Collecting and waiting here runs the finalizers of dropped Lua wrappers while the
        // environment is still open.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        env.Dispose();
    }

    [Fact]
    public void AResultTheHostCannotTakeLeavesTheStackBalanced()
    {
        int top = env.State.GetTop();
        // 1 GiB of text is more than a host string holds.
        Assert.Throws<OutOfMemoryException>(() => env.DoString("return string.rep('x', 1 << 30)"));
        Assert.Equal(top, env.State.GetTop());
        // The long string stays a Lua local and nothing is returned, so no host string has to be
        // built and Execute is expected to succeed.
        env.Execute("local s = string.rep('x', 1 << 30)");
        Assert.Equal(top, env.State.GetTop());
        Assert.Equal(3L, env.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void CallsFromAnotherThreadAreRefusedWithoutEnteringLua()
    {
        env.DoString("count = 0 function bump() count = count + 1 end");
        var bump = (NLua.LuaFunction)env.GetGlobal("bump")!;
        using var fast = env.GetFastFunction("bump")!;
        var errors = new List<Exception>();
        var thread = new Thread(() =>
        {
            // Each of the seven calls is caught on its own, so one refusal does not end the loop;
            // a call that got through would add nothing and fail the count of 7.
            foreach (var call in new Action[]
                     {
                         () => env.Call(bump), () => env.DoString("bump()"), () => fast.Call(), () => env.Execute("bump()"),
                         () => env.GetGlobal("bump"), () => env.SetGlobal("count", 5L), () => env.Tick(),
                     })
            {
                try
                {
                    call();
                }
                catch (Exception e)
                {
                    // Anything but the refusal would fail the assertions below, on the test's own thread.
                    errors.Add(e);
                }
            }
        });
        thread.Start();
        thread.Join();
        Assert.Equal(7, errors.Count);
        Assert.All(errors, e => Assert.Contains("Lua entered from thread", Assert.IsType<LuaException>(e).Message));
        Exception? refusal = null;
        // Closing from a foreign thread is refused with InvalidOperationException, not the
        // LuaException the calls give.
        var closing = new Thread(() =>
        {
            try
            {
                env.Dispose();
            }
            catch (Exception e)
            {
                refusal = e;
            }
        });
        closing.Start();
        closing.Join();
        Assert.IsType<InvalidOperationException>(refusal);
        Assert.False(env.IsDisposed);
        // Still 0 only if no bump ran and the foreign SetGlobal of 5 was not applied.
        Assert.Equal(0L, env.DoString("return count")[0]);
    }

    [Fact]
    public void NestingStopsAtTheCapAsAnErrorTheScriptCanCatch()
    {
        // down and Again call each other: down(3) leads to Again(2), Again(1) and Again(0), so n
        // costs n nested env.Call entries on top of the DoString.
        env.SetGlobal("host", new Reentrant(env));
        env.DoString("""
            function down(n)
              if n == 0 then return 'bottom' end
              return host:Again(n - 1)
            end
            """);
        int top = env.State.GetTop();
        // The outermost call is the host's own entry, so a script may go one level less deep.
        Assert.Equal("bottom", env.DoString($"return down({LuaEnv.MaxNesting - 2})")[0]);
        // Four times the cap is far past the limit, so the error arises deep inside and has to
        // pass out through the alternating host and Lua frames to the outermost pcall.
        var results = env.DoString($"return pcall(down, {LuaEnv.MaxNesting * 4})");
        Assert.Equal(false, results[0]);
        Assert.Contains($"nested more than {LuaEnv.MaxNesting} deep", results[1]?.ToString());
        Assert.Equal(top, env.State.GetTop());
        // A shallow call after the failure works only if the nesting depth was unwound along with
        // the error.
        Assert.Equal("bottom", env.DoString("return down(3)")[0]);
    }

    [Fact]
    public void FastCallsWorkAtTheTopLevelAndNestedInsideAScriptAlike()
    {
        env.DoString("""
            total = 0
            function add(a, b) if a < 0 then error('negative ' .. a) end total = total + a + (b or 0) end
            """);
        using var add = env.GetFastFunction("add")!;
        env.SetGlobal("host", new FastCaller(add));
        int top = env.State.GetTop();

        add.Call(1, 2);
        env.DoString("host:Add(4)");
        // pcall takes a bare function, so host is passed by hand as the self argument.
        var nested = env.DoString("return pcall(host.Add, host, -5)");
        Assert.Equal(false, nested[0]);
        Assert.Contains("negative -5", nested[1]?.ToString());
        var outer = Assert.Throws<LuaException>(() => add.Call(-1));
        Assert.Contains("negative -1", outer.Message);
        Assert.Contains("stack traceback", outer.LuaStackTrace);
        Assert.Equal(top, env.State.GetTop());
        // 1 + 2 from the direct call and 4 from the nested one make 7; the two negative calls
        // raise before total is changed.
        Assert.Equal(7.0, Convert.ToDouble(env.DoString("return total")[0], CultureInfo.InvariantCulture));
    }

    public sealed class FastCaller(LuaFastFunction function)
    {
        public void Add(double a) => function.Call(a);
    }

    public sealed class Reentrant(LuaEnv env)
    {
        /// <summary>
        /// Enters Lua again while a script is running, and hands the first result up, so 'bottom'
        /// travels unchanged through the levels.
        /// </summary>
        public object? Again(long n) => env.Call((NLua.LuaFunction)env.GetGlobal("down")!, n)[0];
    }
}
