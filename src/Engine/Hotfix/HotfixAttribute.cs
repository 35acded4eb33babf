namespace Engine.Hotfix;

/// <summary>Marks a class whose methods, accessors and constructor get script override slots at build time.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class HotfixAttribute : Attribute
{
}
