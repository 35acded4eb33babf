using Engine.Core;

namespace Engine.Tests;

/// <summary>Gives each test a fresh engine and collects what it logs.</summary>
public abstract class EngineTest : IDisposable
{
    private readonly TextWriter previousWriter;

    protected EngineTest()
    {
        EngineLoop.Reset();
        Core.Probe.Journal.Clear();
        previousWriter = Debug.Writer;
        Debug.Writer = TextWriter.Null;
        Debug.LogMessageReceived += Collect;
    }

    protected List<(string Text, LogType Type)> Logged { get; } = new();

    protected IEnumerable<string> Errors =>
        Logged.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    public void Dispose()
    {
        EngineLoop.Reset();
        Debug.LogMessageReceived -= Collect;
        Debug.Writer = previousWriter;
        GC.SuppressFinalize(this);
    }

    private void Collect(string text, string trace, LogType type)
    {
        lock (Logged)
            Logged.Add((text, type));
    }
}
