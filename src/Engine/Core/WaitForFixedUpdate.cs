namespace Engine.Core;

/// <summary>Resumes after the fixed callbacks of the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
}
