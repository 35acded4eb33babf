using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Bench.Engine;

/// <summary>
/// One headless frame of the loop with 10,000 behaviours that each take an update call, beside the same 10,000
/// update bodies called directly in a loop (the anchor: what the behaviours themselves cost).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int BehaviourCount = 10_000;

    private readonly List<Ticker> tickers = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        for (var i = 0; i < BehaviourCount; i++)
            tickers.Add(new GameObject("ticker").AddComponent<Ticker>());
        // The first frame starts them; the measured frames only update.
        EngineLoop.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public void Frame() => EngineLoop.Step();

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        foreach (var ticker in tickers)
            ticker.Tick();
    }

    private sealed class Ticker : Behaviour
    {
        private int ticks;

        public void Tick() => ticks++;

        protected override void Update() => Tick();
    }
}
