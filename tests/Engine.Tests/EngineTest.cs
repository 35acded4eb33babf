using Engine.Core;
using Tests.Shared;

namespace Engine.Tests;

/// <summary>Gives each test a fresh engine and collects what it logs.</summary>
public abstract class EngineTest : IDisposable
{
    private readonly TextWriter previousWriter;
    private readonly OwnLogHandler collector;

    protected EngineTest()
    {
        EngineLoop.Reset();
        Core.Probe.Journal.Clear();
        previousWriter = Debug.Writer;
        Debug.Writer = TextWriter.Null;
        collector = new OwnLogHandler(Collect);
    }

    protected List<(string Text, LogType Type)> Logged { get; } = new();

    protected IEnumerable<string> Errors =>
        Logged.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    public void Dispose()
    {
        EngineLoop.Reset();
        OnDispose();
        collector.Dispose();
        Debug.Writer = previousWriter;
        GC.SuppressFinalize(this);
    }

    /// <summary>Cleans up after the engine is reset (temporary folders and the like).</summary>
    protected virtual void OnDispose()
    {
    }

    private void Collect(string text, string trace, LogType type)
    {
        lock (Logged)
            Logged.Add((text, type));
    }
}
