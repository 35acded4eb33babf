namespace Engine.Core;

/// <summary>
/// A component of a scene document: a name registered in <see cref="ComponentRegistry"/> and the values of its
/// public fields or properties (text, numbers, booleans, enum names).
/// </summary>
public sealed class SceneComponentEntry
{
    public required string Type { get; init; }

    public IReadOnlyDictionary<string, object> Fields { get; init; } = new Dictionary<string, object>();
}
