/*
 * Gives a flat box's world bounds; size and scale count in x and y alone, so min and max share one
 * z.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed class BoxCollider2D : Collider
{
    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    public override bool Is2D => true;

    internal override (Vector3 Min, Vector3 Max) Bounds()
    {
        var center = WorldCenter(new Vector3(Offset, 0));
        var half = new Vector3(Size * new Vector2(Scale.X, Scale.Y) / 2, 0);
        return (center - half, center + half);
    }
}
