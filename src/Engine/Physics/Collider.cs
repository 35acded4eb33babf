using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// An axis-aligned shape on a scene object (rotation is ignored). Enabled colliders take part in the fixed-step
/// contact search and in raycasts; contacts need a rigidbody on at least one side.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps as trigger events and never as collisions.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>True for the flat shapes, which meet only other flat shapes.</summary>
    public abstract bool Is2D { get; }

    internal Vector3 WorldCenter(Vector3 offset) => Transform.Position + offset * Scale;

    internal Vector3 Scale => Vector3.Abs(Transform.LossyScale);

    /// <summary>World-space bounds (min, max); flat shapes use x and y.</summary>
    internal abstract (Vector3 Min, Vector3 Max) Bounds();

    protected override void OnEnable() => Physics.Register(this);

    protected override void OnDisable() => Physics.Unregister(this);
}
