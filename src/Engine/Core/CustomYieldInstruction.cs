namespace Engine.Core;

/// <summary>Base for waits defined by a condition; subclasses answer <see cref="KeepWaiting"/>.</summary>
public abstract class CustomYieldInstruction : IYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
