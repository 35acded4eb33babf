/*
 * Checks the engine's clocks by stepping frames of chosen length, so no test depends on real time.
 * Small components read Time from inside the callbacks, where the values have to be right, and the
 * tests compare what they saw.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class TimeTests : EngineProbeTest
{
    [Fact]
    public void TimeScaleScalesTheScaledClocksOnly()
    {
        Time.TimeScale = 0.5f;
        // Four frames of 0.25 s make 1 s unscaled and, at half speed, 0.5 s scaled. These
        // fractions are exact in binary, so the floats can be compared without a tolerance.
        EngineLoop.StepFrames(4, 0.25);

        Assert.Equal(0.125f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
        Assert.Equal(0.5f, Time.TimeSinceStart);
        Assert.Equal(1f, Time.UnscaledTime);
        Assert.Equal(1f, Time.RealtimeSinceStartup);
        Assert.Equal(4, Time.FrameCount);
    }

    /// <summary>
    /// With steps of 0.02, 0.1 s gives 5 steps at full speed. At half speed 0.05 s gives 2, with
    /// 0.01 s too short for a third.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1, 5)]
    [InlineData(0.5f, 0.1, 2)]
    [InlineData(0f, 0.1, 0)]
    // A long frame catches up on at most a third of a second (16 steps of 0.02), not on all of it.
    [InlineData(1f, 10.0, 16)]
    public void FixedStepsFollowScaledTimeAndALongFrameIsClamped(float scale, double frameSeconds, int steps)
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        EngineLoop.Step(0);
        Time.TimeScale = scale;

        EngineLoop.Step(frameSeconds);

        Assert.Equal(steps, counter.Steps);
        // Inside FixedUpdate, DeltaTime reads as the fixed step and not as the frame's length. At
        // scale 0 the list is empty and this passes trivially.
        Assert.All(counter.SeenDeltas, d => Assert.Equal(Time.FixedDeltaTime, d));
    }

    [Fact]
    public void ValuesAreFrozenWithinAFrame()
    {
        var reader = new GameObject("r").AddComponent<TimeReader>();
        EngineLoop.Step(0.25);

        Assert.Equal(reader.InUpdate, reader.InLateUpdate);
        // The first frame after a reset is number 1 and its time already includes its own length.
        Assert.Equal((1, 0.25f, 0.25f), reader.InUpdate);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void InvalidTimeSettingsAreRefused(float value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = value);
        // A refused value leaves the old one in place. Zero is not among the refused scales; it
        // stops the fixed steps.
        Assert.Equal(1f, Time.TimeScale);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public List<float> SeenDeltas { get; } = new();

        protected override void FixedUpdate()
        {
            Steps++;
            SeenDeltas.Add(Time.DeltaTime);
        }
    }

    private sealed class TimeReader : Behaviour
    {
        public (int, float, float) InUpdate;
        public (int, float, float) InLateUpdate;

        protected override void Update() => InUpdate = (Time.FrameCount, Time.DeltaTime, Time.TimeSinceStart);

        protected override void LateUpdate() => InLateUpdate = (Time.FrameCount, Time.DeltaTime, Time.TimeSinceStart);
    }
}
