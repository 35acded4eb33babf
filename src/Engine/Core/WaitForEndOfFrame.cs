namespace Engine.Core;

/// <summary>Resumes after this frame has been drawn, before deferred destroys.</summary>
public sealed class WaitForEndOfFrame
{
}
