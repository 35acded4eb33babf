using Engine.Core;

namespace Engine.Physics;

/// <summary>Marks an object as moved by physics: its colliders raise 3D contact and trigger events.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
}
