/*
 * Repeats failing calls between Lua and C# thousands of times and then checks that the Lua
 * environment still works. The constructor loads the hotfix and JSON modules and publishes
 * Counter, Calculator and a Bridge; a Lua chunk defines functions that count their own caught
 * errors, and the C# loop counts the errors that reach the host. A second thread forces garbage
 * collections meanwhile. At the end the totals, the posted calls and the Lua stack height must all
 * come out exactly.
 */
using Engine.Core;
using Engine.Hotfix;
using HotfixFixture;
using LuaBinding;
using LuaBinding.Hotfix;
using LuaBinding.Modules;

namespace Lua.Tests;

/// <summary>Errors crossing between Lua and the host, over and over, in every direction the binding has.</summary>
[Collection(HotfixSlots.Name)]
public sealed class BoundaryStressTests : IDisposable
{
    /// <summary>
    /// Keep this a multiple of 50: the final totals use Rounds / 2 and Rounds / 50, which match the
    /// loop's counts only when the division is exact.
    /// </summary>
    private const int Rounds = 5000;
    private readonly LuaEnv env = new();
    private readonly HotfixFacility facility;

    public BoundaryStressTests()
    {
        // Makes this thread the main one, so that calls from other threads are posted to it and
        // wait for Drain.
        MainThread.Claim();
        // The registry is static, so slots filled elsewhere must be emptied first.
        HotfixRegistry.ClearAll();
        facility = new HotfixFacility(env);
        env.AddBuildin(facility);
        env.AddBuildin(new RapidJsonModule());
        // Throws for whatever name reaches it, which makes require('mod' .. i) fail in round; the
        // added modules are still found.
        env.AddLoader((ref string path) => throw new LuaLoaderException(path + " refused"));
        env.ExportType(typeof(Calculator));
        env.ExportType(typeof(Counter));
        env.SetGlobal("bridge", new Bridge(env));
    }

    public void Dispose()
    {
        // The slot for Calculator.Add holds a function of this environment, so slots are emptied
        // before the environment is disposed.
        facility.ClearAll();
        HotfixRegistry.ClearAll();
        env.Dispose();
    }

    [Fact]
    public void ThousandsOfFailuresLeaveTheEnvironmentIntact()
    {
        // round(i) makes six failing calls: a bad decode, a host exception caught directly, one
        // inside a coroutine, a callback that raises, a refused module and a plain error.
        // mistaken(i) runs fourteen functions, of which thirteen fail; down(i % 3) is shallow and
        // returns 0. Its valid uses then check the counter, for example with i = 4 a sum of 5, a
        // Scale(2) of 8 and an index result of 4.
        env.DoString("""
            local json = require('rapidjson')
            local hotfix = require('hotfix')
            hotfix.set(CS.Calculator, 'Add', function(self, a, b) if a % 2 == 0 then error('even ' .. a) end return a + b end)
            function failing(i) error({ code = i }) end
            function raises(i) error('lua failure ' .. i) end
            function bump() bumped = (bumped or 0) + 1 end
            function round(i)
              local caught = 0
              if not pcall(json.decode, i) then caught = caught + 1 end
              if not pcall(function() bridge:Throw(i) end) then caught = caught + 1 end
              if not pcall(coroutine.wrap(function() bridge:Throw(i) end)) then caught = caught + 1 end
              if not pcall(function() bridge:CallBack(raises, i) end) then caught = caught + 1 end
              if not pcall(require, 'mod' .. i) then caught = caught + 1 end
              local ok, e = pcall(error, 'plain')
              if not ok then caught = caught + 1 end
              return caught
            end
            -- Script mistakes with host members, each raised by the binding rather than by a host method.
            local counter = CS.Counter(1)
            local mistakes = {
              function(i) counter.Missing = i end,
              function(i) counter.Add = i end,
              function(i) CS.Counter.Missing = i end,
              function(i) return CS.Counter.Missing end,
              function(i) return CS.Counter('a', i, 'b') end,
              function(i) return counter + 'x' end,
              function(i) return counter < i end,
              function(i) return counter.Scale('x') end,
              function(i) return counter[i + 100] end,
              function(i) return counter.Broken end,
              function(i) return counter:Add('x') end,
              function(i) luanet.make_object(i, 'x') end,
            }
            -- a strict table into a host method, recursion through host calls up to the nesting cap
            local strict = setmetatable({ 1, 2 }, { __index = function(t, k) error('strict ' .. tostring(k)) end })
            table.insert(mistakes, function(i) if bridge:Count(strict) ~= 2 then error('raw read') end error('counted') end)
            function down(n) return bridge:Again(n) end
            table.insert(mistakes, function(i) return down(i % 3) end)
            function mistaken(i)
              local caught = 0
              for _, mistake in ipairs(mistakes) do
                if not pcall(mistake, i) then caught = caught + 1 end
              end
              -- valid uses between the mistakes
              counter.Value = i
              local sum = counter + CS.Counter(1)
              if sum.Value ~= i + 1 or counter.Scale(2) ~= 2 * i or counter[1] ~= i then error('valid use failed in round ' .. i) end
              return caught
            end
            """);
        var round = env.GetFunction<Func<int, int>>("round")!;
        var mistaken = env.GetFunction<Func<int, int>>("mistaken")!;
        var raises = env.GetFunction<Action<int>>("raises")!;
        var failing = env.GetFunction<Action<int>>("failing")!;
        var bump = env.GetFunction<Action>("bump")!;
        var calculator = new Calculator(0, "c");
        // Height of the Lua stack before the loop. A failure path that left a value behind would
        // show as a higher top at the end.
        int top = env.State.GetTop();
        int hostCaught = 0;
        // Collections from another thread are what a long jump over host frames would not survive.
        using var done = new CancellationTokenSource();
        var collector = new Thread(() =>
        {
            while (!done.IsCancellationRequested)
            {
                GC.Collect(0);
                Thread.SpinWait(50_000);
            }
        })
        { IsBackground = true };
        // The thread is a background one, so it cannot keep the process alive if an assertion ends
        // the test before Cancel.
        collector.Start();
        for (int i = 0; i < Rounds; i++)
        {
            Assert.Equal(6, round(i));
            Assert.Equal(13, mistaken(i));
            if (i % 50 == 0)
            {
                // recursion to the cap, and calls from another thread, refused or posted
                Assert.False((bool)env.DoString("return pcall(down, 1000)")[0]!);
                FromAnotherThread(bump);
            }
            // These three calls fail in each round, with a string error, a table as the error
            // value and a failing chunk.
            hostCaught += Catches(() => raises(i));
            hostCaught += Catches(() => failing(i));
            hostCaught += Catches(() => env.DoString("error('chunk " + i + "')"));
            // Both branches go through the Lua replacement of Add: it raises for even i and
            // returns i + 1 for odd i.
            if (i % 2 == 0)
                hostCaught += Catches(() => calculator.Add(i, 1));
            else
                Assert.Equal(i + 1, calculator.Add(i, 1));
            if (i % 500 == 0)
                env.Tick();
        }
        done.Cancel();
        collector.Join();
        // 5000 rounds give 15000 from the three calls plus 2500 from the even rounds, 17500 in
        // all.
        Assert.Equal(Rounds * 3 + Rounds / 2, hostCaught);
        // The posted calls have not run yet, so the Lua global is still nil; Drain runs them on
        // this thread.
        Assert.Null(env.DoString("return bumped")[0]);
        MainThread.Drain();
        // One bump for each fiftieth round makes 100. Lua integers arrive as long, hence the cast.
        Assert.Equal((long)(Rounds / 50), env.DoString("return bumped")[0]);
        Assert.Equal(top, env.State.GetTop());
        Assert.Equal(3L, env.DoString("return 1 + 2")[0]);
    }

    // A delegate with no result called from another thread is posted to the main thread.
    private static void FromAnotherThread(Action action)
    {
        // Joining ensures the call has been posted before the loop goes on. It does not deadlock,
        // because the posting thread does not wait for the main thread to run the action.
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    /// <summary>
    /// Returns 1 for a LuaException with a message and 0 when nothing is thrown. Another exception
    /// type, or an empty message, passes the filter by and fails the test.
    /// </summary>
    private static int Catches(Action action)
    {
        try
        {
            action();
            return 0;
        }
        catch (LuaException e) when (e.Message.Length > 0)
        {
            return 1;
        }
    }

    public sealed class Counter(long value)
    {
        public long Value = value;

        /// <summary>
        /// A property that returns a delegate, so scripts call it with a dot, counter.Scale(2), and
        /// pass no self.
        /// </summary>
        public Func<long, long> Scale => factor => factor * Value;

        public long Broken => throw new InvalidOperationException("broken getter");

        /// <summary>
        /// Indexes from 100 up throw, which is why the script asks for i + 100 when it wants a
        /// failure.
        /// </summary>
        public long this[long i] => i < 100 ? i * Value : throw new ArgumentOutOfRangeException(nameof(i));

        public static Counter operator +(Counter a, Counter b) => new(a.Value + b.Value);

        public static bool operator <(Counter a, Counter b) => a.Value < b.Value;

        public static bool operator >(Counter a, Counter b) => a.Value > b.Value;

        public long Add(long v) => Value + v;
    }

    public sealed class Bridge(LuaEnv env)
    {
        public void Throw(long i) => throw new InvalidOperationException("host failure " + i);

        /// <summary>
        /// Goes from Lua to C# and back into Lua, so an error raised by the function crosses both
        /// boundaries on its way to the outer pcall.
        /// </summary>
        public void CallBack(NLua.LuaFunction function, long i) => env.Call(function, i);

        /// <summary>
        /// A raw read bypasses metamethods: the strict table counts as 2 without its raising
        /// __index being called.
        /// </summary>
        public int Count(NLua.LuaTable table) => env.RawSequence(table).Length;

        // Calls the script's down(n - 1) until n is 0: a chain of host-to-Lua calls as deep as the script asks.
        public object? Again(long n) => n <= 0 ? 0L : env.Call((NLua.LuaFunction)env.GetGlobal("down")!, n - 1)[0];
    }
}
