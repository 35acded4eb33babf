/*
 * Calls the same small increment on a class from the hotfix fixture and on a plain copy, 1,000
 * times per invocation. The difference between the two per-call figures is the price of the slot
 * check.
 */
using BenchmarkDotNet.Attributes;
using Engine.Hotfix;
using HotfixFixture;

namespace Bench.Hotfix;

/// <summary>What an empty override slot adds to every call of a hot-fixable method.</summary>
public class EmptySlotCheckBenchmark
{
    private const int Calls = 1000;
    private readonly HotPath woven = new();
    private readonly UnwovenHotPath unwoven = new();

    [GlobalSetup]
    public void RequireWovenFixture()
    {
        if (HotfixRegistry.SlotsOf(typeof(HotPath)).Count == 0)
            throw new InvalidOperationException("the fixture was not woven: both sides would measure the same code");
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public int Unwoven()
    {
        var value = 0;
        // Each result is the next call's argument, so the calls depend on one another and run in
        // sequence; value ends at 1,000.
        for (var i = 0; i < Calls; i++)
            value = unwoven.Next(value);
        return value;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int Woven()
    {
        var value = 0;
        for (var i = 0; i < Calls; i++)
            value = woven.Next(value);
        return value;
    }
}
