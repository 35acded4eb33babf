/*
 * Exposes a caller's delegate result unchanged as KeepWaiting, so false ends the wait; each read
 * runs it again.
 */
namespace Engine.Core;

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => condition();
}
