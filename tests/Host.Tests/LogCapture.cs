using Engine.Core;

namespace Host.Tests;

/// <summary>
/// Collects the engine log records of the test that creates it while it is alive: those written in the test's own
/// flow of execution, on its thread, after its awaits and on the threads and tasks it starts. Tests run in parallel
/// in one process and share the one log event, so records from any other test's flow stay out, even when they are
/// written on the same pool thread.
/// </summary>
public sealed class LogCapture : IDisposable
{
    // One key per capture: it is set only in the creating flow and copied into whatever that flow starts.
    private readonly AsyncLocal<bool> inFlow = new() { Value = true };
    private readonly List<(LogType Type, string Text)> records = [];

    public LogCapture() => Debug.LogMessageReceived += OnLog;

    public IReadOnlyList<(LogType Type, string Text)> Records
    {
        get
        {
            lock (records)
                return records.ToList();
        }
    }

    public IEnumerable<string> Errors => Records.Where(r => r.Type == LogType.Error).Select(r => r.Text);

    public IEnumerable<string> Warnings => Records.Where(r => r.Type == LogType.Warning).Select(r => r.Text);

    public IEnumerable<string> Infos => Records.Where(r => r.Type == LogType.Log).Select(r => r.Text);

    public void Dispose() => Debug.LogMessageReceived -= OnLog;

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (!inFlow.Value)
            return;
        lock (records)
            records.Add((type, condition));
    }
}
