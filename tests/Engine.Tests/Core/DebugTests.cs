/*
 * Checks Debug's log event under failing handlers, optimized callers and a closed writer. Tests
 * that read records gather them in a list through Collect, whose OwnLogHandler is held by a using
 * block. Debug.Writer and LogMessageReceived are static state shared with other tests, so whatever
 * a test swaps in or subscribes is undone in a finally block.
 */
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Tests.Core;

public class DebugTests
{
    [Fact]
    public void RecordsReachTheLogEventWithKindAndTraceEvenWhenAHandlerThrows()
    {
        var records = new List<(string Text, string Trace, LogType Type)>();
        LogCallback failing = (_, _, _) => throw new InvalidOperationException("handler");
        var previous = Debug.Writer;
        Debug.Writer = TextWriter.Null;
        using (Collect(records))
        {
            Debug.LogMessageReceived += failing;
            try
            {
                Debug.LogError("bad thing");
                Debug.LogException(new InvalidOperationException("worse", new IOException("inner")));
            }
            finally
            {
                Debug.LogMessageReceived -= failing;
                Debug.Writer = previous;
            }
        }

        // Exactly two: the exception thrown by the failing handler must not come back as a record
        // of its own.
        Assert.Equal(2, records.Count);
        Assert.Equal(("bad thing", LogType.Error), (records[0].Text, records[0].Type));
        Assert.Contains(nameof(RecordsReachTheLogEventWithKindAndTraceEvenWhenAHandlerThrows), records[0].Trace);
        Assert.Equal(LogType.Exception, records[1].Type);
        // The trace of a logged exception has to cover its inner exceptions too, not just the
        // outer message.
        Assert.Contains("inner", records[1].Trace);
    }

    [Fact]
    public void TheTraceStartsAtTheCallerEvenFromOptimizedCode()
    {
        // Optimized callers inline small methods; a trace that skips a fixed number of frames then drops the caller.
        var records = new List<(string Text, string Trace, LogType Type)>();
        var previous = Debug.Writer;
        Debug.Writer = TextWriter.Null;
        using (Collect(records))
        {
            try
            {
                LogEachKindFromOptimizedCode();
            }
            finally
            {
                Debug.Writer = previous;
            }
        }

        Assert.Equal(4, records.Count);
        // Only the first line of each trace is searched, so a leading frame from inside Debug
        // would fail the test.
        Assert.All(records, r => Assert.Contains(nameof(LogEachKindFromOptimizedCode), r.Trace.Split('\n')[0]));
    }

    [Fact]
    public void AFailingHandlerWithAClosedWriterDoesNotMakeLoggingThrow()
    {
        var closed = new StringWriter();
        // Writing to a disposed StringWriter throws, so both outputs of the log call fail. The
        // test has no assertion because returning from Debug.Log without an exception is the
        // result.
        closed.Dispose();
        LogCallback failing = (_, _, _) => throw new InvalidOperationException("handler");
        var previous = Debug.Writer;
        Debug.Writer = closed;
        Debug.LogMessageReceived += failing;
        try
        {
            Debug.Log("still fine");
        }
        finally
        {
            Debug.LogMessageReceived -= failing;
            Debug.Writer = previous;
        }
    }

    /// <summary>
    /// NoInlining keeps this method as a frame with its own name; AggressiveOptimization has it
    /// optimized from the first call, so the small Debug methods may be inlined into it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void LogEachKindFromOptimizedCode()
    {
        Debug.Log("log");
        Debug.LogWarning("warning");
        Debug.LogError("error");
        Debug.LogAssertion("assert");
    }

    private static OwnLogHandler Collect(List<(string Text, string Trace, LogType Type)> records) =>
        new((text, trace, type) => records.Add((text, trace, type)));
}
