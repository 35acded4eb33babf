/*
 * Checks what one EngineLoop.Step does around the component callbacks: posted work first, then
 * updates, then the PreRender and Draw hooks, then deferred destruction. Hooks are static events
 * on EngineLoop, and a frame must survive a failing one. The last two tests cover Reset, which is
 * refused inside a frame and otherwise clears objects, time and registrations.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class EngineLoopTests : EngineProbeTest
{
    [Fact]
    public void MainThreadWorkRunsFirstAndTheRenderHooksRunAfterTheLateCallbacksInOrder()
    {
        var order = new List<string>();
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.OnUpdate = _ => order.Add("update");
        Time.FixedDeltaTime = 1000f;
        EngineLoop.PreRender += () => order.Add("pre-render");
        EngineLoop.Draw += _ => order.Add("draw");
        var worker = new Thread(() => MainThread.Post(() => order.Add("posted")));
        worker.Start();
        // Joining before the step guarantees the work is queued when the frame begins; the list is
        // filled only once the frame runs it.
        worker.Join();

        EngineLoop.Step();

        Assert.Equal(new[] { "posted", "update", "pre-render", "draw" }, order);
        Assert.Equal("p.LateUpdate", Probe.Journal[^1]);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheOtherHooksAndTheRestOfTheFrameStillRun()
    {
        var ran = new List<string>();
        EngineLoop.PreRender += () => throw new InvalidOperationException("pre-render failed");
        EngineLoop.Draw += _ => throw new InvalidOperationException("draw failed");
        // Subscribed after the throwing handler on the same event. A plain multicast call would
        // stop at the first exception, so the handlers have to be called one by one.
        EngineLoop.Draw += _ => ran.Add("second draw");
        var go = new GameObject("doomed");
        EngineObject.Destroy(go);

        EngineLoop.Step();

        Assert.Equal(new[] { "second draw" }, ran);
        // Destroy takes effect at the end of the frame, so this shows that the frame got that far
        // after both hooks threw.
        Assert.True(go == null);
        Assert.Contains(Log.Records, l => l.Text.Contains("pre-render failed"));
        Assert.Contains(Log.Records, l => l.Text.Contains("draw failed"));
    }

    [Fact]
    public void AFrameCannotBeRunOrTheEngineResetFromInsideAFrame()
    {
        Exception? stepError = null, resetError = null;
        EngineLoop.PreRender += () =>
        {
            // Caught inside the hook, since an exception leaving it would be logged by the loop
            // and its type could not be asserted here.
            stepError = Record.Exception(() => EngineLoop.Step());
            resetError = Record.Exception(EngineLoop.Reset);
        };
        EngineLoop.Step();

        Assert.IsType<InvalidOperationException>(stepError);
        Assert.IsType<InvalidOperationException>(resetError);
        // The refused inner step must not count as a frame.
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void ResetDestroysEveryObjectWithItsCallbacksAndForgetsTimeAndRegistrations()
    {
        var kept = new GameObject("kept");
        // Marked to outlive scene loads, yet Reset has to destroy it as well.
        EngineObject.DontDestroyOnLoad(kept);
        kept.AddComponent<Probe>();
        ComponentRegistry.Register<Probe>();
        Time.TimeScale = 2f;
        EngineLoop.StepFrames(3);

        EngineLoop.Reset();

        Assert.True(kept == null);
        Assert.Contains("kept.OnDestroy", Probe.Journal);
        Assert.False(ComponentRegistry.IsRegistered("Probe"));
        Assert.Equal((0, 1f, 0f), (Time.FrameCount, Time.TimeScale, Time.TimeSinceStart));
    }
}
