/*
 * Checks the queue that hands work from other threads to the main thread: items run in posting
 * order when drained, and one that throws does not stop those after it.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class MainThreadTests
{
    [Fact]
    public void DrainRunsWorkPostedFromOtherThreadsInOrderAndSurvivesAFailingItem()
    {
        MainThread.Claim();
        var seen = new List<int>();
        var worker = new Thread(() =>
        {
            MainThread.Post(() => seen.Add(1));
            MainThread.Post(() => throw new InvalidOperationException("boom"));
            MainThread.Post(() => seen.Add(2));
        });
        worker.Start();
        // Joining first puts all three items in the queue before the drain.
        worker.Join();

        MainThread.Drain();

        Assert.Equal(new[] { 1, 2 }, seen);
        Assert.True(MainThread.IsMainThread);
    }
}
