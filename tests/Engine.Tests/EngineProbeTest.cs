namespace Engine.Tests;

/// <summary>A fresh engine per test (see <see cref="EngineTest"/>), with the probe components' journal emptied too.</summary>
public abstract class EngineProbeTest : EngineTest
{
    protected EngineProbeTest() => Core.Probe.Journal.Clear();
}
