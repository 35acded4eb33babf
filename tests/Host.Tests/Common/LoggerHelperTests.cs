/*
 * Exercises LoggerHelper, the pump that carries log records from other threads to the main thread
 * and writes engine errors a second time with their trace. Tests queue records, often through a
 * worker thread, then call EngineLoop.Step to run a frame and look at what reached the log. The
 * pump is a shared instance, so the constructor fetches it before each test, and two tests destroy
 * it to see what it leaves behind.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Engine.Core;
using Host.Common;

namespace Host.Tests.Common;

[Collection(EngineStateCollection.Name)]
public class LoggerHelperTests : EngineTest
{
    private readonly LoggerHelper pump;

    public LoggerHelperTests()
    {
        pump = LoggerHelper.Instance;
        // One frame runs before the test body, so the pump's first frame is already over when a
        // test starts counting.
        EngineLoop.Step();
    }

    private static void OnOtherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        // Join ensures that the work is done, and its records queued, before the caller steps a
        // frame. An exception escaping the worker would end the test process.
        thread.Join();
    }

    [Fact]
    public void RecordsQueuedOnAnotherThreadAreWrittenInTheNextFrameInOrderAtTheirLevel()
    {
        OnOtherThread(() =>
        {
            Logger.LogToMainThread("info {0}", 1);
            Logger.LogErrorToMainThread("error {0}", 2);
            // A level outside the enum is dropped: the four records expected below come from the
            // other three calls, the error counting twice.
            pump.LogToMainThread((LoggerHelper.LOG_TYPE)7, "skipped");
            // The pump's own method takes finished text, so the braces stay as they are.
            pump.LogToMainThread(LoggerHelper.LOG_TYPE.LOG, "raw {0}");
        });
        Assert.Empty(Log.Records);

        EngineLoop.Step();

        Assert.Equal((LogType.Log, "info 1"), Log.Records[0]);
        Assert.Equal((LogType.Error, "error 2"), Log.Records[1]);
        Assert.Equal(LogType.Error, Log.Records[2].Type);
        Assert.StartsWith("error 2 \n", Log.Records[2].Text);
        Assert.Equal((LogType.Log, "raw {0}"), Log.Records[3]);
        Assert.Equal(4, Log.Records.Count);

        // A second frame adds nothing, which shows that the queue was emptied.
        EngineLoop.Step();
        Assert.Equal(4, Log.Records.Count);
    }

    [Fact]
    public void ARecordQueuedWhileThePumpWritesWaitsForTheFollowingFrame()
    {
        void Requeue(string text, string trace, LogType type)
        {
            // This runs inside the pump's write of "first", so "second" joins the queue while the
            // frame is still writing it out.
            if (text == "first")
                pump.LogToMainThread(LoggerHelper.LOG_TYPE.LOG, "second");
        }
        Debug.LogMessageReceived += Requeue;
        try
        {
            pump.LogToMainThread(LoggerHelper.LOG_TYPE.LOG, "first");
            EngineLoop.Step();
            Assert.Equal(["first"], Log.Infos);

            EngineLoop.Step();
            Assert.Equal(["first", "second"], Log.Infos);
        }
        finally
        {
            Debug.LogMessageReceived -= Requeue;
        }
    }

    [Fact]
    public void EngineErrorsAssertsAndExceptionsAreWrittenOnceMoreWithTheirTraceAndWarningsAreNot()
    {
        Debug.LogException(new InvalidOperationException("M"));
        Debug.LogWarning("careful");
        Debug.LogAssertion("broken");
        Debug.Write(LogType.Error, "E", "T");

        // Four calls give seven records: the warning appears once, the other three twice. The
        // exception was never thrown and has no stack, so its trace is just its type and message.
        Assert.Equal(
            [
                (LogType.Exception, "InvalidOperationException: M"),
                (LogType.Error, "InvalidOperationException: M \nSystem.InvalidOperationException: M"),
                (LogType.Warning, "careful"),
                (LogType.Assert, "broken"),
                (LogType.Error, Log.Records[4].Text),
                (LogType.Error, "E"),
                (LogType.Error, "E \nT"),
            ],
            Log.Records);
        Assert.StartsWith("broken \n", Log.Records[4].Text);
    }

    [Fact]
    public void EngineErrorsWrittenOnAnotherThreadAreNotWrittenAgain()
    {
        // The handler can be called on the worker thread, hence a concurrent queue.
        var seen = new ConcurrentQueue<string>();
        void Collect(string text, string trace, LogType type) => seen.Enqueue(text);
        using (new OwnLogHandler(Collect))
        {
            OnOtherThread(() => Debug.LogError("from a worker"));
            EngineLoop.Step();
        }

        Assert.Equal(["from a worker"], seen);
    }

    [Fact]
    public void ABadFormatNeverStopsAProducerThread()
    {
        // The unclosed brace makes formatting fail; the raw text is then written with the
        // arguments after it, separated by a space.
        OnOtherThread(() => Logger.LogToMainThread("{1} of {0", "x"));

        EngineLoop.Step();

        Assert.Equal(["{1} of {0 x"], Log.Infos);
    }

    [Fact]
    public void ManyThreadsQueueWhileFramesRunAndEveryRecordArrivesOnceInItsThreadOrder()
    {
        const int threads = 4;
        const int perThread = 2000;
        var received = new ConcurrentQueue<string>();
        void Collect(string text, string trace, LogType type)
        {
            if (type == LogType.Log && text.StartsWith('t'))
                received.Enqueue(text);
        }
        using (new OwnLogHandler(Collect))
        {
            var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
            {
                for (var i = 0; i < perThread; i++)
                    Logger.LogToMainThread("t{0}:{1}", t, i);
            })).ToList();
            producers.ForEach(p => p.Start());
            // Frames keep running while the producers queue, so writing and queuing overlap. The
            // extra Step below picks up whatever arrived after the last of these frames.
            Frames.WaitUntil(() => producers.All(p => !p.IsAlive), 1.0 / 60.0);
            producers.ForEach(p => p.Join());
            EngineLoop.Step();

            Assert.Equal(threads * perThread, received.Count);
            // Order is checked within each thread's group only, as the threads may interleave
            // freely.
            foreach (var group in received.GroupBy(r => r.Split(':')[0]))
                Assert.Equal(Enumerable.Range(0, perThread), group.Select(r => int.Parse(r.Split(':')[1], CultureInfo.InvariantCulture)));
        }
    }

    [Fact]
    public void DisposeDropsTheQueuedRecords()
    {
        pump.LogToMainThread(LoggerHelper.LOG_TYPE.LOG, "lost");

        pump.DestroySelf();
        EngineLoop.Step();

        Assert.Empty(Log.Infos);
    }

    [Fact]
    public void ADestroyedPumpStopsWritingEngineErrorsAgain()
    {
        EngineObject.DestroyImmediate(pump.GameObject);
        var fresh = LoggerHelper.Instance;
        Assert.NotSame(pump, fresh);

        // Had the destroyed pump kept listening, "E \nT" would appear twice.
        Debug.Write(LogType.Error, "E", "T");

        Assert.Equal(["E", "E \nT"], Log.Errors);
    }
}
