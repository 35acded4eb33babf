using Engine.Core;
using Engine.Platform;
using Engine.Platform.Android;

namespace Engine.Tests.Platform;

[Collection(nameof(JavaClassRegistry))]
public sealed class NativeMessageQueueTests : IDisposable
{
    public NativeMessageQueueTests()
    {
        EngineLoop.Reset();
        Receiver.Seen.Clear();
    }

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void MessagesReachTheNamedObjectOnALaterFrameInOrderEvenWhenNested()
    {
        var parent = new GameObject("Boot");
        var holder = new GameObject("Listener");
        holder.Transform.SetParent(parent.Transform, false);
        holder.AddComponent<Receiver>();

        NativeMessageQueue.Send("Listener", "First", "1");
        NativeMessageQueue.Send("Listener", "Second", "2", delayFrames: 2);
        NativeMessageQueue.Send("Listener", "First", "3");
        Assert.Empty(Receiver.Seen);

        EngineLoop.StepFrames(1);
        Assert.Equal(["First 1", "First 3"], Receiver.Seen);
        EngineLoop.StepFrames(1);
        Assert.Equal(["First 1", "First 3", "Second 2"], Receiver.Seen);
    }

    [Fact]
    public void MessagesSentFromAnotherThreadArriveOnTheMainThread()
    {
        new GameObject("Listener").AddComponent<Receiver>();
        var worker = new Thread(() => NativeMessageQueue.Send("Listener", "First", "from worker"));
        worker.Start();
        worker.Join();

        EngineLoop.StepFrames(1);

        Assert.Equal(["First from worker"], Receiver.Seen);
        Assert.True(Receiver.OnMainThread);
    }

    [Fact]
    public void AMissingObjectOrMethodAndAFailingReceiverAreLoggedAndTheRestStillArrive()
    {
        new GameObject("Listener").AddComponent<Receiver>();
        var logged = new List<(LogType, string)>();
        LogCallback hook = (text, _, type) => logged.Add((type, text));
        using (new OwnLogHandler(hook))
        {
            NativeMessageQueue.Send("Nobody", "First", "x");
            NativeMessageQueue.Send("Listener", "Absent", "x");
            NativeMessageQueue.Send("Listener", "Fail", "x");
            NativeMessageQueue.Send("Listener", "First", "after");
            EngineLoop.StepFrames(1);
        }

        Assert.Equal(["First after"], Receiver.Seen);
        Assert.Equal(2, logged.Count(l => l.Item1 == LogType.Warning));
        Assert.Contains(logged, l => l.Item1 == LogType.Exception && l.Item2.Contains("receiver broke"));
    }

    private sealed class Receiver : Behaviour
    {
        public static readonly List<string> Seen = [];

        public static bool OnMainThread { get; private set; }

        private void First(string text)
        {
            OnMainThread = MainThread.IsMainThread;
            Seen.Add("First " + text);
        }

        private void Second(string text) => Seen.Add("Second " + text);

        private void Fail(string text) => throw new InvalidOperationException("receiver broke " + text);
    }
}
