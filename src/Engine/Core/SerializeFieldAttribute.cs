namespace Engine.Core;

/// <summary>Marks a non-public component field that instantiation copies like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
