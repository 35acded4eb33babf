using Engine.Core;

namespace Host.Tests;

/// <summary>Collects the engine log records written on the creating thread while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly int threadId = Environment.CurrentManagedThreadId;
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
        if (Environment.CurrentManagedThreadId != threadId)
            return;
        lock (records)
            records.Add((type, condition));
    }
}
