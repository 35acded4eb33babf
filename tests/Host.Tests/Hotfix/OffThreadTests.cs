using Engine.Core;
using Engine.Hotfix;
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
}
