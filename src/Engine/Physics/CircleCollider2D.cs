/*
 * Places a circle in the world's x and y plane for the overlap and pointer tests.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed class CircleCollider2D : Collider
{
    public Vector2 Offset { get; set; }

    public float Radius { get; set; } = 0.5f;

    public override bool Is2D => true;

    internal Vector2 WorldPosition
    {
        get
        {
            var center = WorldCenter(new Vector3(Offset, 0));
            return new Vector2(center.X, center.Y);
        }
    }

    /// <summary>
    /// Taking the larger scale keeps the shape round: radius 0.5 at scale (2, 3) becomes 1.5.
    /// </summary>
    internal float WorldRadius => Radius * MathF.Max(Scale.X, Scale.Y);

    internal override (Vector3 Min, Vector3 Max) Bounds() =>
        (new Vector3(WorldPosition - new Vector2(WorldRadius), 0), new Vector3(WorldPosition + new Vector2(WorldRadius), 0));
}
