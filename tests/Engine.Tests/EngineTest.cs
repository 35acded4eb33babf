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
        Log = new LogCapture();
    }

    protected LogCapture Log { get; }

    public void Dispose()
    {
        EngineLoop.Reset();
        OnDispose();
        Log.Dispose();
        Debug.Writer = previousWriter;
        GC.SuppressFinalize(this);
    }

    /// <summary>Cleans up after the engine is reset (temporary folders and the like).</summary>
    protected virtual void OnDispose()
    {
    }
}
