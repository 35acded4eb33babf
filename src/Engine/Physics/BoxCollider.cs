/*
 * Gives a box's world bounds from its transform: size 2 at scale 3 around x = 5 spans 2 to 8.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override bool Is2D => false;

    internal override (Vector3 Min, Vector3 Max) Bounds()
    {
        var center = WorldCenter(Center);
        var half = Size * Scale / 2;
        return (center - half, center + half);
    }
}
