/*
 * Checks which log records a LogCapture keeps while several threads write at once. Records count
 * by the execution context they are written under: work that inherits the test's context is kept,
 * work under a context from before the capture is not.
 */
using Engine.Core;

namespace Engine.Tests.Support;

public class LogCaptureTests
{
    [Fact]
    public void RecordsOfAnotherTestStayOutWhicheverThreadWritesThem()
    {
        // What another test running meanwhile looks like: a flow that never saw this capture.
        var otherTest = ExecutionContext.Capture()!;
        using var log = new LogCapture();

        ExecutionContext.Run(otherTest, _ => Debug.LogError("other test, same pool thread"), null);
        var foreign = new Thread(() => Debug.LogError("other test, own thread"));
        // A new thread normally inherits its starter's execution context. Suppressing the flow
        // around Start makes this one begin without it, as another test's thread would.
        using (ExecutionContext.SuppressFlow())
            foreign.Start();
        foreign.Join();
        Debug.LogError("mine");

        Assert.Equal(["mine"], log.Errors);
    }

    [Fact]
    public async Task RecordsOfTheTestAreKeptAfterItsAwaitsAndFromTheThreadsItStarts()
    {
        using var log = new LogCapture();

        var worker = new Thread(() => Debug.LogError("from a thread"));
        worker.Start();
        worker.Join();
        await Task.Run(() => Debug.LogError("from a task"));
        await Task.Yield();
        Debug.LogError("after an await");

        Assert.Equal(["from a thread", "from a task", "after an await"], log.Errors);
    }
}
