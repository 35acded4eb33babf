/*
 * Keeps the type and message of the engine's log records, without their stack traces, from
 * construction until it is disposed, and offers them by type for tests to assert on.
 */
using Engine.Core;
using Tests.Shared;

namespace Host.Tests;

/// <summary>Collects the engine log records of the test that creates it (see <see cref="OwnLogHandler"/>).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogType Type, string Text)> records = [];
    private readonly OwnLogHandler subscription;

    public LogCapture() => subscription = new OwnLogHandler(OnLog);

    public IReadOnlyList<(LogType Type, string Text)> Records
    {
        get
        {
            // Returns a copy made under the lock, so a caller can enumerate it while new records
            // arrive.
            lock (records)
                return records.ToList();
        }
    }

    /// <summary>
    /// The snapshot is taken when the property is read; later records need another read.
    /// </summary>
    public IEnumerable<string> Errors => Records.Where(r => r.Type == LogType.Error).Select(r => r.Text);

    public IEnumerable<string> Warnings => Records.Where(r => r.Type == LogType.Warning).Select(r => r.Text);

    public IEnumerable<string> Infos => Records.Where(r => r.Type == LogType.Log).Select(r => r.Text);

    public void Dispose() => subscription.Dispose();

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        lock (records)
            records.Add((type, condition));
    }
}
