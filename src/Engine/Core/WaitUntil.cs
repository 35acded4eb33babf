/*
 * Exposes the negated result of a caller's delegate as KeepWaiting, running the delegate again on
 * each read.
 */
namespace Engine.Core;

/// <summary>Waits until the condition is true.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => !condition();
}
