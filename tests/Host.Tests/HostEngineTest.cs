using Engine.Core;

namespace Host.Tests;

/// <summary>
/// Gives each test a fresh engine on the calling thread (made the main thread), silences the console and collects
/// what the test thread logs. Such tests belong to <see cref="EngineStateCollection"/>.
/// </summary>
public abstract class HostEngineTest : IDisposable
{
    private readonly TextWriter previousWriter;

    protected HostEngineTest()
    {
        EngineLoop.Reset();
        previousWriter = Debug.Writer;
        Debug.Writer = TextWriter.Null;
        Log = new LogCapture();
    }

    protected LogCapture Log { get; }

    public void Dispose()
    {
        EngineLoop.Reset();
        Log.Dispose();
        Debug.Writer = previousWriter;
        OnDispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Cleans up after the engine is reset (temporary folders and the like).</summary>
    protected virtual void OnDispose()
    {
    }
}
