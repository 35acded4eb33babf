using Engine.Core;

namespace Engine.Physics;

/// <summary>Marks an object as moved by physics: its flat colliders raise 2D contact and trigger events.</summary>
public sealed class Rigidbody2D : Component
{
    public bool IsKinematic { get; set; }
}
