namespace Engine.Hotfix;

/// <summary>
/// Put on an override slot field by the build-time weaver: <see cref="Member"/> is the name scripts fill it under
/// (shared by all overloads), <see cref="Signature"/> tells the overloads apart.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class HotfixSlotAttribute(string member, string signature) : Attribute
{
    public string Member { get; } = member;

    public string Signature { get; } = signature;
}
