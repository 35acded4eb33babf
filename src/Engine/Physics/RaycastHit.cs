/*
 * Describes where a ray met a collider; a miss leaves it default.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public Transform Transform => Collider.Transform;
}
