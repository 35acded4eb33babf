using Engine.Core;

namespace TestSupport;

/// <summary>
/// Gives each test a fresh engine on the calling thread (made the main thread), silences the console and collects
/// what the test logs. The engine is one set of statics: such tests must not run beside each other.
/// </summary>
public abstract class EngineTest : IDisposable
{
    private readonly TextWriter previousWriter;

    protected EngineTest()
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
