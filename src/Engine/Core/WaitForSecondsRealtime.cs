namespace Engine.Core;

/// <summary>Waits the given seconds of real time, whatever the time scale. Reusable.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
