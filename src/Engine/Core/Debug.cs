using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>Receives one engine log record: its text, the stack trace it was written from, and its kind.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);

/// <summary>
/// The engine log. Safe to call from any thread; every record goes to the console writer and to
/// <see cref="LogMessageReceived"/> on the thread that wrote it.
/// </summary>
public static class Debug
{
    private static readonly object WriteLock = new();
    private static TextWriter writer = Console.Error;

    /// <summary>Raised for every record, on the writing thread. Handler errors are swallowed so logging never throws.</summary>
    public static event LogCallback? LogMessageReceived;

    /// <summary>Where records are printed; tests and the player may redirect it.</summary>
    public static TextWriter Writer
    {
        get => writer;
        set => writer = value ?? TextWriter.Null;
    }

    /// <summary>The lowest kind that is printed; records are always raised on the event.</summary>
    public static LogType? MinimumPrinted { get; set; }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(object? message) => Write(LogType.Log, ToText(message), CaptureStack());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(object? message) => Write(LogType.Warning, ToText(message), CaptureStack());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(object? message) => Write(LogType.Error, ToText(message), CaptureStack());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogAssertion(object? message) => Write(LogType.Assert, ToText(message), CaptureStack());

    /// <summary>Logs an exception with its own stack trace (the inner exceptions included).</summary>
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString());
    }

    /// <summary>Writes a record whose stack trace the caller already has (re-logging, forwarded script errors).</summary>
    public static void Write(LogType type, string text, string stackTrace)
    {
        if (ShouldPrint(type))
            Print($"[{Label(type)}] {text}", type is LogType.Error or LogType.Exception or LogType.Assert ? stackTrace : "");

        var handlers = LogMessageReceived;
        if (handlers == null)
            return;
        foreach (LogCallback handler in handlers.GetInvocationList())
        {
            try
            {
                handler(text, stackTrace, type);
            }
            catch (Exception e)
            {
                Print($"[Error] log handler failed: {e}", "");
            }
        }
    }

    private static void Print(string line, string stackTrace)
    {
        lock (WriteLock)
        {
            try
            {
                writer.WriteLine(line);
                if (stackTrace.Length > 0)
                    writer.WriteLine(stackTrace);
                writer.Flush();
            }
            catch (IOException)
            {
                // A closed console must not take the program down with it.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    private static bool ShouldPrint(LogType type) =>
        MinimumPrinted is not { } minimum || Severity(type) >= Severity(minimum);

    private static int Severity(LogType type) => type switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    private static string Label(LogType type) => type switch
    {
        LogType.Log => "Info",
        LogType.Warning => "Warning",
        LogType.Error => "Error",
        LogType.Assert => "Assert",
        _ => "Exception",
    };

    private static string ToText(object? message) => message?.ToString() ?? "Null";

    // Skips this method and the public log method, so the trace starts at the caller; neither may be inlined, or
    // the fixed count would skip the caller's own frame instead.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string CaptureStack() => new StackTrace(2, true).ToString();
}
