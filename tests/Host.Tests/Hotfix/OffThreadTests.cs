using Engine.Core;
using HotfixFixture;

namespace Host.Tests.Hotfix;

[Collection(HotfixCollection.Name)]
public sealed class OffThreadTests : SlotTestBase
{
    [Fact]
    public void FilledSlotOffTheMainThreadRunsTheBodyAndLogsAnError()
    {
        var calls = Divert(typeof(Calculator), "Add", 42);
        var errors = new List<string>();
        void Record(string text, string trace, LogType type)
        {
            if (type == LogType.Error)
            {
                lock (errors)
                    errors.Add(text);
            }
        }

        Debug.LogMessageReceived += Record;
        int result = 0;
        try
        {
            var worker = new Thread(() => result = new Calculator(1, "c").Add(2, 3));
            worker.Start();
            worker.Join();
        }
        finally
        {
            Debug.LogMessageReceived -= Record;
        }

        Assert.Equal(5, result);
        Assert.Empty(calls);
        Assert.Contains(errors, e => e.Contains("HotfixFixture.Calculator.Add") && e.Contains("main thread"));
        Assert.Equal(42, new Calculator(1, "c").Add(2, 3));
    }
    [Fact]
    public void AFilledSlotReachedFromALogHandlerOffTheMainThreadReportsOnceInsteadOfRecursing()
    {
        Divert(typeof(Calculator), "Add", 42);
        var reports = 0;
        var depth = 0;
        void Hook(string text, string trace, LogType type)
        {
            // The depth cap only keeps a regression from overflowing the stack of the test run.
            if (MainThread.IsMainThread || depth > 3)
                return;
            if (text.Contains("main thread"))
                reports++;
            depth++;
            try
            {
                new Calculator(1, "c").Add(2, 3);
            }
            finally
            {
                depth--;
            }
        }

        using (new OwnLogHandler(Hook))
        {
            var worker = new Thread(() => Debug.LogError("from a worker"));
            worker.Start();
            worker.Join();
        }

        Assert.Equal(1, reports);
    }
}
