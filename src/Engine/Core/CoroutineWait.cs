namespace Engine.Core;

/// <summary>What a parked step sequence waits for.</summary>
internal enum CoroutineWait
{
    None,
    NextFrame,
    Seconds,
    RealtimeSeconds,
    Instruction,
    Coroutine,
    EndOfFrame,
    FixedUpdate,
}
