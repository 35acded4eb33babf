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
    private const int Rounds = 5000;
    private readonly LuaEnv env = new();
    private readonly HotfixFacility facility;

    public BoundaryStressTests()
    {
        MainThread.Claim();
        HotfixRegistry.ClearAll();
        facility = new HotfixFacility(env);
        env.AddBuildin(facility);
        env.AddBuildin(new RapidJsonModule());
        env.AddLoader((ref string path) => throw new LuaLoaderException(path + " refused"));
        env.ExportType(typeof(Calculator));
        env.SetGlobal("bridge", new Bridge(env));
    }

    public void Dispose()
    {
        facility.ClearAll();
        HotfixRegistry.ClearAll();
        env.Dispose();
    }

    [Fact]
    public void ThousandsOfFailuresLeaveTheEnvironmentIntact()
    {
        env.DoString("""
            local json = require('rapidjson')
            local hotfix = require('hotfix')
            hotfix.set(CS.Calculator, 'Add', function(self, a, b) if a % 2 == 0 then error('even ' .. a) end return a + b end)
            function failing(i) error({ code = i }) end
            function raises(i) error('lua failure ' .. i) end
            function round(i)
              local caught = 0
              if not pcall(json.decode, i) then caught = caught + 1 end
              if not pcall(function() bridge:Throw(i) end) then caught = caught + 1 end
              if not pcall(function() bridge:CallBack(raises, i) end) then caught = caught + 1 end
              if not pcall(require, 'mod' .. i) then caught = caught + 1 end
              local ok, e = pcall(error, 'plain')
              if not ok then caught = caught + 1 end
              return caught
            end
            """);
        var round = env.GetFunction<Func<int, int>>("round")!;
        var raises = env.GetFunction<Action<int>>("raises")!;
        var failing = env.GetFunction<Action<int>>("failing")!;
        var calculator = new Calculator(0, "c");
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
        }) { IsBackground = true };
        collector.Start();
        for (int i = 0; i < Rounds; i++)
        {
            Assert.Equal(5, round(i));
            hostCaught += Catches(() => raises(i));
            hostCaught += Catches(() => failing(i));
            hostCaught += Catches(() => env.DoString("error('chunk " + i + "')"));
            if (i % 2 == 0)
                hostCaught += Catches(() => calculator.Add(i, 1));
            else
                Assert.Equal(i + 1, calculator.Add(i, 1));
            if (i % 500 == 0)
                env.Tick();
        }
        done.Cancel();
        collector.Join();
        Assert.Equal(Rounds * 3 + Rounds / 2, hostCaught);
        Assert.Equal(top, env.State.GetTop());
        Assert.Equal(3L, env.DoString("return 1 + 2")[0]);
    }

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

    public sealed class Bridge(LuaEnv env)
    {
        public void Throw(long i) => throw new InvalidOperationException("host failure " + i);

        public void CallBack(NLua.LuaFunction function, long i) => env.Call(function, i);
    }
}
