using Engine.Core;

namespace TestSupport;

/// <summary>Collects the engine log records of the test that creates it (see <see cref="OwnLogHandler"/>).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogType Type, string Text)> records = [];
    private readonly OwnLogHandler subscription;

    public LogCapture() => subscription = new OwnLogHandler(OnLog);

    /// <summary>The records so far, in the order they were written (a copy: records may arrive from other threads meanwhile).</summary>
    public IReadOnlyList<(LogType Type, string Text)> Records
    {
        get
        {
            lock (records)
                return records.ToList();
        }
    }

    /// <summary>The texts of the error records, without the logged exceptions.</summary>
    public IEnumerable<string> Errors => Texts(LogType.Error);

    /// <summary>The texts of the error records and of the logged exceptions.</summary>
    public IEnumerable<string> Failures => Records.Where(r => r.Type is LogType.Error or LogType.Exception).Select(r => r.Text);

    public IEnumerable<string> Warnings => Texts(LogType.Warning);

    public IEnumerable<string> Infos => Texts(LogType.Log);

    public void Dispose() => subscription.Dispose();

    private IEnumerable<string> Texts(LogType type) => Records.Where(r => r.Type == type).Select(r => r.Text);

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        lock (records)
            records.Add((type, condition));
    }
}
