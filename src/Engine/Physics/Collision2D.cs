using Engine.Core;

namespace Engine.Physics;

/// <summary>A 2D contact as one side sees it: the other collider and its object.</summary>
public sealed class Collision2D(Collider collider)
{
    public Collider Collider { get; } = collider;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody2D? Rigidbody => Collider.GetComponent<Rigidbody2D>();
}
