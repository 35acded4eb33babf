/*
 * Carries one scene object as init-only data, nesting child nodes into a tree; lists left unset
 * are empty, not null.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>One object of a scene document, with its components and children.</summary>
public sealed class SceneNode
{
    public string Name { get; init; } = "GameObject";

    public bool Active { get; init; } = true;

    public Vector3 LocalPosition { get; init; }

    /// <summary>
    /// Set explicitly because a default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion LocalRotation { get; init; } = Quaternion.Identity;

    public Vector3 LocalScale { get; init; } = Vector3.One;

    public IReadOnlyList<SceneComponentEntry> Components { get; init; } = Array.Empty<SceneComponentEntry>();

    public IReadOnlyList<SceneNode> Children { get; init; } = Array.Empty<SceneNode>();
}
