using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Frame time. Values change only when the loop starts a frame (or a fixed step), so every callback of one frame
/// reads the same numbers. Inside fixed steps <see cref="DeltaTime"/> is the fixed step and
/// <see cref="TimeSinceStart"/> the fixed-step time.
/// </summary>
public static class Time
{
    private const float DefaultFixedDeltaTime = 0.02f;
    private const float DefaultMaximumDeltaTime = 1f / 3f;

    private static float deltaTime;
    private static float unscaledDeltaTime;
    private static float fixedDeltaTime = DefaultFixedDeltaTime;
    private static float maximumDeltaTime = DefaultMaximumDeltaTime;
    private static float timeScale = 1f;
    private static double scaledTime;
    private static double unscaledTime;
    private static double fixedTime;
    private static double virtualRealtime;
    private static Stopwatch? realClock;
    private static bool inFixedStep;

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed callbacks).</summary>
    public static float DeltaTime => inFixedStep ? fixedDeltaTime : deltaTime;

    public static float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Length of one fixed step in scaled seconds; 0.02 unless set.</summary>
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            fixedDeltaTime = value;
        }
    }

    /// <summary>The most scaled time that fixed steps catch up on in one frame, so a long frame cannot snowball.</summary>
    public static float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum step must be a positive number of seconds.");
            maximumDeltaTime = value;
        }
    }

    /// <summary>Multiplies the scaled clocks; 0 pauses them (and the fixed steps).</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or a positive number.");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the loop began, as of this frame.</summary>
    public static float TimeSinceStart => (float)(inFixedStep ? fixedTime : scaledTime);

    /// <summary>Unscaled seconds since the loop began, as of this frame.</summary>
    public static float UnscaledTime => (float)unscaledTime;

    /// <summary>Real seconds since the loop began, read now (the virtual clock in tests).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeExact;

    /// <summary>Frames begun since the loop started; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    internal static double ScaledTimeExact => scaledTime;

    internal static double RealtimeExact => realClock is { } clock ? clock.Elapsed.TotalSeconds : virtualRealtime;

    internal static bool UsesRealClock => realClock is not null;

    /// <summary>Switches real time to the wall clock (the player) from the virtual one (tests).</summary>
    internal static void UseRealClock() => realClock = Stopwatch.StartNew();

    internal static void BeginFrame(double unscaledSeconds)
    {
        if (!(unscaledSeconds >= 0) || double.IsInfinity(unscaledSeconds))
            unscaledSeconds = 0;
        FrameCount++;
        virtualRealtime += unscaledSeconds;
        unscaledDeltaTime = (float)unscaledSeconds;
        deltaTime = (float)(unscaledSeconds * timeScale);
        unscaledTime += unscaledSeconds;
        scaledTime += unscaledSeconds * timeScale;
    }

    /// <summary>How many fixed steps this frame runs, keeping the remainder for the next frame.</summary>
    internal static int TakeFixedSteps(ref double accumulator)
    {
        accumulator = Math.Min(accumulator + deltaTime, Math.Max(maximumDeltaTime, fixedDeltaTime));
        var steps = 0;
        while (accumulator >= fixedDeltaTime)
        {
            accumulator -= fixedDeltaTime;
            steps++;
        }
        return steps;
    }

    internal static void EnterFixedStep()
    {
        fixedTime += fixedDeltaTime;
        inFixedStep = true;
    }

    internal static void LeaveFixedStep() => inFixedStep = false;

    internal static void Reset()
    {
        deltaTime = 0;
        unscaledDeltaTime = 0;
        fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = DefaultMaximumDeltaTime;
        timeScale = 1f;
        scaledTime = 0;
        unscaledTime = 0;
        fixedTime = 0;
        virtualRealtime = 0;
        realClock = null;
        inFixedStep = false;
        FrameCount = 0;
    }
}
