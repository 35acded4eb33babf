/*
 * Checks when coroutines resume, in what order, and what ends them. A test starts an iterator with
 * owner.Run, which executes it at once up to its first unmet wait, then advances frames by hand
 * through EngineLoop. Sequences append to the shared marks list, so the order and number of marks
 * show what ran and when. Probe.Journal additionally records the component's own callbacks, which
 * places a resume relative to them. Time moves only by the seconds passed to the loop, which makes
 * the frame numbers exact.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

public class CoroutineTests : EngineProbeTest
{
    private readonly Probe owner;
    private readonly List<string> marks = new();

    public CoroutineTests()
    {
        owner = new GameObject("owner").AddComponent<Probe>();
        // The journal is static, so it is emptied once the owner exists; tests then see only what
        // happens after setup.
        Probe.Journal.Clear();
    }

    /// <summary>
    /// The frame follows from the division: 0.5 seconds at 0.125 a frame is frame 4, and two frames
    /// of 0.01 fill one fixed step of 0.02. A wait of zero seconds still costs a frame, unlike a
    /// condition that already holds.
    /// </summary>
    public static TheoryData<string, Func<object?>, double, int> TimedWaits => new()
    {
        // name, what is yielded, seconds per frame, frame in which the sequence resumes
        { "null waits one frame", () => null, 0.125, 1 },
        { "any other value waits one frame", () => 42, 0.125, 1 },
        { "seconds of scaled time", () => new WaitForSeconds(0.5f), 0.125, 4 },
        { "zero seconds still waits a frame", () => new WaitForSeconds(0f), 0.125, 1 },
        { "real seconds", () => new WaitForSecondsRealtime(0.5f), 0.125, 4 },
        { "fixed step (0.02) after two 0.01 frames", () => new WaitForFixedUpdate(), 0.01, 2 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void EachWaitResumesInTheExpectedFrame(string name, Func<object?> wait, double frameSeconds, int resumeFrame)
    {
        var resumedAt = -1;
        owner.Run(Sequence());
        // Ends at the first resume or after ten frames; a sequence that never resumes leaves -1
        // and fails the comparison below.
        for (var frame = 1; frame <= 10 && resumedAt < 0; frame++)
            EngineLoop.Step(frameSeconds);

        Assert.True(resumeFrame == resumedAt, $"{name}: resumed in frame {resumedAt}");

        IEnumerator Sequence()
        {
            yield return wait();
            resumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void ScaledAndRealWaitsDifferUnderATimeScale()
    {
        // Frames last 0.25 seconds, so the real wait of 1 second ends in frame 4. Scaled time
        // gains only 0.125 a frame and gets there in frame 8.
        Time.TimeScale = 0.5f;
        int scaledAt = -1, realAt = -1;
        owner.Run(After(new WaitForSeconds(1f), () => scaledAt = Time.FrameCount));
        owner.Run(After(new WaitForSecondsRealtime(1f), () => realAt = Time.FrameCount));

        EngineLoop.StepFrames(8, 0.25);

        Assert.Equal(4, realAt);
        Assert.Equal(8, scaledAt);
    }

    [Fact]
    public void EndOfFrameResumesAfterDrawingInTheSameFrameAndFixedUpdateAfterTheFixedCallbacks()
    {
        // Equal to the frame length used below, so each frame holds one fixed step.
        Time.FixedDeltaTime = 0.02f;
        owner.OnUpdate = _ => marks.Add("update");
        EngineLoop.Draw += _ => marks.Add("draw");
        owner.Run(Sequence());

        EngineLoop.StepFrames(2, 0.02);

        Assert.Equal(new[] { "fixed-resumed", "update", "draw", "end-of-frame", "update", "draw", "end-of-frame" }, marks);

        IEnumerator Sequence()
        {
            yield return new WaitForFixedUpdate();
            // The journal entry proves that the component's FixedUpdate ran before the sequence
            // was resumed.
            marks.Add(Probe.Journal.Contains("owner.FixedUpdate") ? "fixed-resumed" : "fixed-too-early");
            yield return new WaitForEndOfFrame();
            marks.Add("end-of-frame");
            // Yielded while the end of a frame is being handled, this waits for the end of the
            // next one, which is why update and draw come between the two marks.
            yield return new WaitForEndOfFrame();
            marks.Add("end-of-frame");
        }
    }

    [Fact]
    public void ConditionWaitsCheckAtOnceAndThenOncePerFrame()
    {
        var open = false;
        var custom = new Gate();
        owner.Run(Sequence());
        // A condition that already holds costs no frame: the mark is there before any step.
        Assert.Equal(new[] { "until-true-passed-at-once" }, marks);

        EngineLoop.Step();
        open = true;
        EngineLoop.Step();
        Assert.Equal("until", marks[^1]);

        // The sequence now waits while open is true, so this step must change nothing.
        EngineLoop.Step();
        Assert.Equal("until", marks[^1]);
        open = false;
        EngineLoop.Step();
        // The sequence has already moved on to the custom gate in this step, but the gate still
        // holds, so "while" stays the last mark.
        Assert.Equal("while", marks[^1]);

        custom.Waiting = false;
        EngineLoop.Step();
        Assert.Equal("custom", marks[^1]);

        IEnumerator Sequence()
        {
            yield return new WaitUntil(() => true);
            marks.Add("until-true-passed-at-once");
            yield return new WaitUntil(() => open);
            marks.Add("until");
            yield return new WaitWhile(() => open);
            marks.Add("while");
            yield return custom;
            marks.Add("custom");
        }
    }

    /// <summary>
    /// Handle implements only the interface, showing that the runner needs no more than KeepWaiting
    /// to poll a wait.
    /// </summary>
    [Fact]
    public void APlainYieldInstructionCanBeWaitedOn()
    {
        var handle = new Handle();
        owner.Run(After(handle, () => marks.Add("done")));
        EngineLoop.StepFrames(3);
        Assert.Empty(marks);
        handle.Done = true;
        EngineLoop.Step();
        Assert.Equal(new[] { "done" }, marks);
    }

    [Fact]
    public void NestedSequencesRunInlineAndAWaitedCoroutineResumesItsWaiterWhenItEnds()
    {
        owner.Run(Outer());
        Assert.Equal(new[] { "outer", "inner" }, marks);

        // One step finishes Inner, returns to Outer and starts Child, with no extra frame for the
        // change of sequence.
        EngineLoop.Step();
        Assert.Equal(new[] { "outer", "inner", "inner-after", "child" }, marks);

        // Child ends in this step, and Outer, which waited on its coroutine, goes on in the same
        // one.
        EngineLoop.Step();
        Assert.Equal(new[] { "outer", "inner", "inner-after", "child", "child-after", "outer-after" }, marks);

        IEnumerator Outer()
        {
            marks.Add("outer");
            yield return Inner();
            yield return owner.Run(Child());
            marks.Add("outer-after");
        }

        IEnumerator Inner()
        {
            marks.Add("inner");
            yield return null;
            marks.Add("inner-after");
        }

        IEnumerator Child()
        {
            marks.Add("child");
            yield return null;
            marks.Add("child-after");
        }
    }

    [Fact]
    public void AFinishedCoroutineIsWaitedOnWithoutAFrameBreak()
    {
        var finished = owner.Run(Empty());
        Assert.True(finished.IsDone);
        owner.Run(After(finished, () => marks.Add("went-on")));
        Assert.Equal(new[] { "went-on" }, marks);

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void DestroyingOrDeactivatingTheOwnerStopsItsSequencesButDisablingItDoesNot()
    {
        var other = new GameObject("other").AddComponent<Probe>();
        var third = new GameObject("third").AddComponent<Probe>();
        // Each Run leaves one mark and the step below a second. The destroyed owner gains one
        // more, the deactivated one none, and the disabled one three, giving 3, 2 and 5.
        owner.Run(Ticker("destroyed"));
        other.Run(Ticker("deactivated"));
        third.Run(Ticker("disabled"));
        EngineLoop.Step();

        EngineObject.Destroy(owner.GameObject);
        other.GameObject.SetActive(false);
        third.Enabled = false;
        EngineLoop.StepFrames(2);
        // Activating the object again must not revive a sequence that was stopped.
        other.GameObject.SetActive(true);
        EngineLoop.Step();

        // A deferred destroy lets the sequence take the step of that frame; deactivation stops it at once.
        Assert.Equal(3, marks.Count(m => m == "destroyed"));
        Assert.Equal(2, marks.Count(m => m == "deactivated"));
        Assert.Equal(5, marks.Count(m => m == "disabled"));
    }

    [Fact]
    public void StoppingByHandleOrByEnumeratorEndsTheSequenceAndResumesItsWaiters()
    {
        var byHandle = owner.Run(Ticker("a"));
        var routine = Ticker("b");
        owner.Run(routine);
        owner.Run(After(byHandle, () => marks.Add("waiter")));

        owner.StopCoroutine(byHandle);
        // Stopping by enumerator needs the very object given to Run; another call to Ticker would
        // create a different one.
        owner.StopCoroutine(routine);
        EngineLoop.StepFrames(2);

        Assert.True(byHandle.IsDone);
        // Being stopped counts as ending, so the waiter goes on instead of hanging, and neither
        // ticker marks again.
        Assert.Equal(new[] { "a", "b", "waiter" }, marks);
    }

    [Fact]
    public void AnExceptionInAStepEndsOnlyThatSequenceAndIsLogged()
    {
        owner.Run(Failing());
        owner.Run(Ticker("alive"));
        EngineLoop.StepFrames(2);

        // One mark from Run and one for each of the two frames: the neighbour's failure cost it
        // nothing.
        Assert.Equal(3, marks.Count(m => m == "alive"));
        Assert.Contains(Log.Records, l => l.Type == LogType.Exception && l.Text.Contains("step failed"));
        Assert.Contains("owner.LateUpdate", Probe.Journal);

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("step failed");
        }
    }

    [Fact]
    public void AnExceptionInAWaitConditionEndsTheSequenceAndIsLogged()
    {
        var polls = 0;
        // The first poll happens inside Run and returns false, the second throws in frame 1. The
        // count stays at 2 over the remaining frames because the sequence has ended.
        owner.Run(After(new WaitUntil(() => ++polls > 1 ? throw new InvalidOperationException("condition failed") : false), () => marks.Add("resumed")));
        EngineLoop.StepFrames(3);

        Assert.Empty(marks);
        Assert.Equal(2, polls);
        Assert.Contains(Log.Records, l => l.Type == LogType.Exception && l.Text.Contains("condition failed"));
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithAnError()
    {
        owner.GameObject.SetActive(false);
        // Run still returns a coroutine, one that is already done, and the body isn't entered, so
        // not even the first mark appears.
        var coroutine = owner.Run(Ticker("never"));
        Assert.True(coroutine.IsDone);
        Assert.Empty(marks);
        Assert.Contains(Log.Failures, e => e.Contains("inactive"));
    }

    /// <summary>
    /// Marks before it yields, so the first mark falls inside Run and each further frame adds one.
    /// It never ends by itself.
    /// </summary>
    private IEnumerator Ticker(string mark)
    {
        while (true)
        {
            marks.Add(mark);
            yield return null;
        }
    }

    /// <summary>
    /// The action runs only if the wait ends normally; a sequence that is stopped or fails while
    /// waiting never reaches it.
    /// </summary>
    private static IEnumerator After(object? wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Holds its waiter until the test sets Waiting to false.
    /// </summary>
    private sealed class Gate : CustomYieldInstruction
    {
        public bool Waiting { get; set; } = true;

        public override bool KeepWaiting => Waiting;
    }

    /// <summary>
    /// Works the other way round from Gate: it holds until Done is set to true.
    /// </summary>
    private sealed class Handle : IYieldInstruction
    {
        public bool Done { get; set; }

        public bool KeepWaiting => !Done;
    }
}
