using Engine.Core;

namespace Engine.Assets;

/// <summary>Bytes the engine does not interpret.</summary>
public sealed class BinaryAsset(string name, byte[] bytes) : EngineObject
{
    /// <summary>The stored bytes, not copied: callers must not change them.</summary>
    public byte[] Bytes { get; } = bytes ?? throw new ArgumentNullException(nameof(bytes));

    public override string Name { get; set; } = name;
}
