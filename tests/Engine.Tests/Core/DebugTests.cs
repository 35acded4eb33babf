using Engine.Core;

namespace Engine.Tests.Core;

public class DebugTests
{
    [Fact]
    public void Records_reach_the_log_event_with_kind_and_trace_even_when_a_handler_throws()
    {
        var records = new List<(string Text, string Trace, LogType Type)>();
        LogCallback failing = (_, _, _) => throw new InvalidOperationException("handler");
        LogCallback collect = (t, s, k) => { lock (records) records.Add((t, s, k)); };
        var previous = Debug.Writer;
        Debug.Writer = TextWriter.Null;
        Debug.LogMessageReceived += failing;
        Debug.LogMessageReceived += collect;
        try
        {
            Debug.LogError("bad thing");
            Debug.LogException(new InvalidOperationException("worse", new IOException("inner")));
        }
        finally
        {
            Debug.LogMessageReceived -= failing;
            Debug.LogMessageReceived -= collect;
            Debug.Writer = previous;
        }

        var mine = records.Where(r => r.Text is "bad thing" || r.Text.Contains("worse")).ToList();
        Assert.Equal(LogType.Error, mine[0].Type);
        Assert.Contains(nameof(Records_reach_the_log_event_with_kind_and_trace_even_when_a_handler_throws), mine[0].Trace);
        Assert.Equal(LogType.Exception, mine[1].Type);
        Assert.Contains("inner", mine[1].Trace);
    }
}
