using Engine.Core;

namespace Engine.Tests.Support;

public class LogCaptureTests
{
    [Fact]
    public void Records_of_another_test_stay_out_whichever_thread_writes_them()
    {
        // What another test running meanwhile looks like: a flow that never saw this capture.
        var otherTest = ExecutionContext.Capture()!;
        using var log = new LogCapture();

        ExecutionContext.Run(otherTest, _ => Debug.LogError("other test, same pool thread"), null);
        var foreign = new Thread(() => Debug.LogError("other test, own thread"));
        using (ExecutionContext.SuppressFlow())
            foreign.Start();
        foreign.Join();
        Debug.LogError("mine");

        Assert.Equal(["mine"], log.Errors);
    }

    [Fact]
    public async Task Records_of_the_test_are_kept_after_its_awaits_and_from_the_threads_it_starts()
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
