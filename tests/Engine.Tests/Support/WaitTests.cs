/*
 * Checks the waiting helpers, one driven by a condition and a pass to run, the others by engine
 * frames. Each wait tests its condition first, then runs a pass or frame, and fails with a message
 * once its time or frame limit is used up. The frame tests compare against a starting
 * Time.FrameCount, so only the difference counts.
 */
using Engine.Core;
using Xunit.Sdk;

namespace Engine.Tests.Support;

/// <summary>The shared waits: when they check, what they run, and what their failure says.</summary>
public class WaitTests : EngineProbeTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void AWaitChecksBeforeEachPassAndRunsNoPassOnceDone(int passesNeeded)
    {
        var passes = 0;

        // With 0 the first check already succeeds and the pass is not run; with 3 the checks see
        // 0, 1, 2 and 3.
        Wait.Until(() => passes == passesNeeded, () => passes++);

        Assert.Equal(passesNeeded, passes);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void AWaitThatNeverEndsFailsAfterItsPatienceWithTheStateDescribed(string culture)
    {
        var passes = 0;
        using var scope = new CultureScope(culture);

        var failure = Assert.ThrowsAny<XunitException>(() =>
            Wait.Until(() => false, () => passes++, () => $"{passes} passes", TimeSpan.FromMilliseconds(50)));

        // 50 ms reads as 0.05 under de-DE too, where culture formatting would write 0,05.
        Assert.StartsWith("not done after 0.05 s; ", failure.Message, StringComparison.Ordinal);
        Assert.EndsWith($"{passes} passes", failure.Message, StringComparison.Ordinal);
        Assert.True(passes > 0);
    }

    [Fact]
    public void SteppingCountsTheFramesItRanAndChecksAfterEach()
    {
        var start = Time.FrameCount;

        var frames = Frames.StepUntil(() => Time.FrameCount - start == 3, secondsPerFrame: 0.25);

        Assert.Equal(3, frames);
        Assert.Equal(0.75f, Time.UnscaledTime, 3);
    }

    [Fact]
    public void SteppingThatNeverEndsFailsAtItsFrameLimit()
    {
        var start = Time.FrameCount;

        var failure = Assert.ThrowsAny<XunitException>(() => Frames.StepUntil(() => false, maxFrames: 7));

        Assert.Equal("not done after 7 frames", failure.Message);
        Assert.Equal(7, Time.FrameCount - start);
    }

    [Fact]
    public void WaitingOnFramesLeavesTheVirtualClockStillUnlessGivenAFrameLength()
    {
        var worker = Task.Run(() => Thread.SpinWait(1000));

        Frames.WaitUntil(() => worker.IsCompleted);
        Assert.Equal(0f, Time.UnscaledTime);

        var before = Time.FrameCount;
        Frames.WaitUntil(() => Time.FrameCount - before == 4, 0.5);
        // Four frames of 0.5 s make 2 s; the earlier frames, given no length, added nothing.
        Assert.Equal(2f, Time.UnscaledTime, 3);
    }
}
