namespace Engine.Core;

/// <summary>Waits the given seconds of scaled time (resuming no earlier than the next frame). Reusable.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
