using Engine.Core;

namespace Engine.Physics;

/// <summary>A 3D contact as one side sees it: the other collider and its object.</summary>
public sealed class Collision(Collider collider)
{
    public Collider Collider { get; } = collider;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.GetComponent<Rigidbody>();
}
