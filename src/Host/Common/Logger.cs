using System.Diagnostics;
using System.Globalization;
using System.Text;
using Host.Config;
using Debug = Engine.Core.Debug;

namespace Host.Common;

/// <summary>
/// The one front end through which the host and the scripts write to the engine log. Every call is written;
/// arguments, when given, are composite-formatted on the calling thread.
/// </summary>
public static class Logger
{
    // Never started or read: kept because scripts and stored tooling know the field by name.
    private static readonly Stopwatch watch = new();
    private static readonly HttpClient m_webClient = new();
    private static readonly List<string> m_errorList = [];
    private static volatile bool m_canTakeError = true;
    // True from the first report sent on (when the upload's completion is first waited for).
    internal static bool m_isInit;
    private static int counter;
    private static readonly StringBuilder sb = new();

    // Context values kept for the scripts; the host itself only sets two of them.
    public static string clientVerstion = "";
    public static string loginUid = "";
    public static string localIP = "";
    public static string platName = "";
    public static string sceneName = "Launch";
    public static string DEBUG_BUILD_VER = "ZUN_ALPHA_1";
    public static string platChannel = "outnet";

    public static long useTime => 0;

    public static string useMemory => GC.GetTotalMemory(false) / 1048576 + " mb";

    public static void Log(string s, params object?[]? p) => Debug.Log(Format(s, p));

    public static void Log(object? o) => Debug.Log(o);

    public static void LogWarning(string s, params object?[]? p) => Debug.LogWarning(Format(s, p));

    public static void LogError(string s, params object?[]? p) => Debug.LogError(Format(s, p));

    public static void Assert(bool condition, string s, params object?[]? p)
    {
        if (!condition)
            LogError("Assert failed! Message:\n" + s, p);
    }

    /// <summary>Formats on the calling thread and queues the text for the log pump; any thread, once the pump exists.</summary>
    public static void LogToMainThread(string s, params object?[]? p) =>
        LoggerHelper.Instance.LogToMainThread(LoggerHelper.LOG_TYPE.LOG, Format(s, p));

    public static void LogErrorToMainThread(string s, params object?[]? p) =>
        LoggerHelper.Instance.LogToMainThread(LoggerHelper.LOG_TYPE.LOG_ERR, Format(s, p));

    public static void LogStackTrace(string str)
    {
        var text = new StringBuilder(str).Append('\n');
        foreach (var frame in new StackTrace(1, true).GetFrames())
            text.Append(frame.GetFileName() ?? "").Append(' ').Append(frame.GetMethod()?.ToString()).Append('\n');
        LogError(text.ToString());
    }

    public static void Watch()
    {
    }

    /// <summary>
    /// Counts calls and, every fifth one, sends the collected errors when a report address is set; the count starts
    /// again once it passes 1000.
    /// </summary>
    public static void CheckReportError()
    {
        counter++;
        if (counter % 5 != 0 || !m_canTakeError)
            return;
        lock (m_errorList)
        {
            SendReport();
            if (counter > 1000)
                counter = 0;
        }
    }

    private static void SendReport()
    {
        // Without an address the report stays inert: nothing is taken from the list.
        var url = URLSetting.REPORT_ERROR_URL;
        if (m_errorList.Count == 0 || string.IsNullOrEmpty(url))
            return;
        m_canTakeError = false;
        counter = 0;
        sb.Clear();
        foreach (var error in m_errorList)
            sb.Append(error).Append(" | \n");
        m_errorList.Clear();
        m_isInit = true;
        _ = PostReportAsync(url, sb.ToString());
    }

    // The answer is not read: a report that cannot be delivered is dropped, and the next one may be taken.
    private static async Task PostReportAsync(string url, string text)
    {
        try
        {
            using var report = new StringContent(text);
            using var answer = await m_webClient.PostAsync(url, report);
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException)
        {
            Debug.LogWarning("error report address unusable: " + e.Message);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            // Undelivered: dropped like any other report.
        }
        finally
        {
            m_canTakeError = true;
        }
    }

    internal static void AddError(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        lock (m_errorList)
            m_errorList.Add(text);
    }

    internal static int PendingErrorCount
    {
        get
        {
            lock (m_errorList)
                return m_errorList.Count;
        }
    }

    /// <summary>
    /// Formats only when arguments are given. A text whose placeholders do not fit its arguments is written as it
    /// stands, followed by the arguments, so a bad format never stops the thread that logs.
    /// </summary>
    internal static string Format(string? s, object?[]? p)
    {
        s ??= "";
        if (p == null || p.Length == 0)
            return s;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, s, p);
        }
        catch (FormatException)
        {
            return s + " " + string.Join(" ", p);
        }
    }
}
