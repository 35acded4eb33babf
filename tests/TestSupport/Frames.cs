using Engine.Core;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>Steps the engine's frame loop from a test until a condition holds.</summary>
public static class Frames
{
    /// <summary>
    /// Runs frames of <paramref name="secondsPerFrame"/> on the virtual clock until <paramref name="done"/> holds
    /// after one, at most <paramref name="maxFrames"/> of them; returns how many ran.
    /// </summary>
    public static int StepUntil(Func<bool> done, int maxFrames = 50, double secondsPerFrame = 1.0 / 60.0)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            EngineLoop.Step(secondsPerFrame);
            if (done())
                return frame;
        }

        throw new XunitException($"not done after {maxFrames} frames");
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, for work that takes real time (transfers, file requests,
    /// threads), with the deadline of <see cref="Wait.Until"/>. Each frame is <paramref name="secondsPerFrame"/>
    /// long on the virtual clock: by default none, so the engine's time stands still however long the work takes.
    /// </summary>
    public static void WaitUntil(Func<bool> done, double secondsPerFrame = 0, Func<string>? describe = null) =>
        Wait.Until(done, () => EngineLoop.Step(secondsPerFrame), describe);
}
