/*
 * Supplies the sphere's world centre and radius for exact tests, and an enclosing box as bounds.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public override bool Is2D => false;

    internal Vector3 WorldPosition => WorldCenter(Center);

    /// <summary>
    /// The largest axis scale keeps it round: 0.5 at (1, 2, 4) gives 2.
    /// </summary>
    internal float WorldRadius => Radius * MathF.Max(Scale.X, MathF.Max(Scale.Y, Scale.Z));

    internal override (Vector3 Min, Vector3 Max) Bounds() =>
        (WorldPosition - new Vector3(WorldRadius), WorldPosition + new Vector3(WorldRadius));
}
