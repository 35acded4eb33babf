using Engine.Core;

namespace TestSupport;

/// <summary>
/// Subscribes a handler to the engine log that sees only the records of the test that creates it, while it is alive:
/// those written in the test's own flow of execution, on its thread, after its awaits and on the threads and tasks it
/// starts. Tests run in parallel in one process and share the one log event, so records from any other test's flow
/// stay out, even when they are written on the same pool thread.
/// </summary>
public sealed class OwnLogHandler : IDisposable
{
    // One key per subscription: it is set only in the creating flow and copied into whatever that flow starts.
    private readonly AsyncLocal<bool> inFlow = new() { Value = true };
    private readonly LogCallback handler;

    public OwnLogHandler(LogCallback handler)
    {
        this.handler = handler;
        Debug.LogMessageReceived += OnLog;
    }

    public void Dispose() => Debug.LogMessageReceived -= OnLog;

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (inFlow.Value)
            handler(condition, stackTrace, type);
    }
}
