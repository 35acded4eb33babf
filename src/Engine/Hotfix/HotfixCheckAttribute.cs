namespace Engine.Hotfix;

/// <summary>Put on a woven method or constructor by the weaver: names the slot field its check reads.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor, Inherited = false)]
public sealed class HotfixCheckAttribute(string slotField) : Attribute
{
    public string SlotField { get; } = slotField;
}
