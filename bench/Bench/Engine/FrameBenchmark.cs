using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Bench.Engine;

/// <summary>One headless frame of the loop with 10,000 behaviours that each take an update call.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int BehaviourCount = 10_000;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        for (var i = 0; i < BehaviourCount; i++)
            new GameObject("ticker").AddComponent<Ticker>();
        // The first frame starts them; the measured frames only update.
        EngineLoop.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public void Frame() => EngineLoop.Step();

    private sealed class Ticker : Behaviour
    {
        private int ticks;

        protected override void Update() => ticks++;
    }
}
