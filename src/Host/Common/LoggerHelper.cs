using Engine.Core;
using Engine.Hotfix;

namespace Host.Common;

/// <summary>
/// The log pump: any thread queues info and error records, the main thread writes them once per frame. It also
/// writes every engine error, assert and exception of the main thread a second time through
/// <see cref="Logger.LogError"/>, with its stack trace. Create it on the main thread before other threads queue records.
/// </summary>
[Hotfix]
public class LoggerHelper : MonoSingleton<LoggerHelper>
{
    // True while this thread re-logs an engine error, so the re-logged record is not handled again.
    [ThreadStatic]
    private static bool relogging;

    private readonly object listLock = new();
    private List<log_info> backList;
    private List<log_info> frontList;

    public LoggerHelper()
    {
        backList = new List<log_info>(100);
        frontList = new List<log_info>(100);
    }

    public enum LOG_TYPE
    {
        LOG = 0,
        LOG_ERR = 1,
    }

    /// <summary>Queues a record for the next frame; any thread.</summary>
    public void LogToMainThread(LOG_TYPE type, string msg)
    {
        lock (listLock)
            backList.Add(new log_info(type, msg));
    }

    public override void Dispose()
    {
        lock (listLock)
            backList.Clear();
        frontList.Clear();
        base.Dispose();
    }

    protected override void Init() => Debug.LogMessageReceived += LogHandler;

    // The lists are swapped, not copied, and records are written outside the lock.
    protected override void Update()
    {
        lock (listLock)
        {
            if (backList.Count > 0)
                (backList, frontList) = (frontList, backList);
        }
        foreach (var record in frontList)
        {
            if (record.type == LOG_TYPE.LOG)
                Logger.Log(record.msg);
            else if (record.type == LOG_TYPE.LOG_ERR)
                Logger.LogError(record.msg);
        }
        frontList.Clear();
    }

    private void LogHandler(string condition, string stackTrace, LogType type)
    {
        // The engine raises its log event on the writing thread; this hook answers the main thread's records only,
        // so what a network thread writes appears once.
        if (!MainThread.IsMainThread)
            return;
        // A destroyed pump stops listening instead of writing on from beyond its object's end.
        if (this == null)
        {
            Debug.LogMessageReceived -= LogHandler;
            return;
        }
        if (relogging || type is not (LogType.Error or LogType.Assert or LogType.Exception))
            return;
        relogging = true;
        try
        {
            Logger.LogError(condition + " \n" + stackTrace);
        }
        finally
        {
            relogging = false;
        }
    }

    private void CheckReport() => Logger.CheckReportError();

    public struct log_info
    {
        public LOG_TYPE type;
        public string msg;

        public log_info(LOG_TYPE type, string msg)
        {
            this.type = type;
            this.msg = msg;
        }
    }
}
