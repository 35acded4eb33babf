using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Place of a scene object in the hierarchy (parent, ordered children) and in space (local position, rotation and
/// scale relative to the parent). Every scene object has exactly one.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent
    {
        get => ParentTransform;
        set => SetParent(value, worldPositionStays: true);
    }

    /// <summary>The topmost transform above this one (this one for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.ParentTransform is not null)
                t = t.ParentTransform;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            OnTransformChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            OnTransformChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            OnTransformChanged();
        }
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => ParentTransform is null ? localPosition : Vector3.Transform(localPosition, ParentTransform.LocalToWorldMatrix);
        set => LocalPosition = ParentTransform is null ? value : Vector3.Transform(value, ParentTransform.WorldToLocalMatrix);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get => ParentTransform is null ? localRotation : ParentTransform.Rotation * localRotation;
        set => LocalRotation = ParentTransform is null ? value : Quaternion.Inverse(ParentTransform.Rotation) * value;
    }

    /// <summary>Scale in world space, ignoring rotation (exact without rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale => ParentTransform is null ? localScale : ParentTransform.LossyScale * localScale;

    /// <summary>Local space to world space (row vectors, as System.Numerics composes them).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                * Matrix4x4.CreateTranslation(localPosition);
            return ParentTransform is null ? local : local * ParentTransform.LocalToWorldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    internal Transform? ParentTransform { get; private set; }

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{Name} has {children.Count} children.");
        return children[index];
    }

    /// <summary>A descendant by a path of child names ("a/b/c"); inactive objects are found too.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
                end = path.Length;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (segment.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
            start = end + 1;
        }
        return current;
    }

    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t.ParentTransform)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a root of its scene) as the last child. With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept; otherwise the local ones.
    /// Enable or disable callbacks run when the object's active state changes with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent is not null && parent.IsDestroyed)
            parent = null;
        if (IsDestroyed || parent == ParentTransform && (parent is not null || GameObject.OwnerScene is not null))
            return;
        if (parent is not null && parent.IsChildOf(this))
        {
            Debug.LogError($"Cannot make {parent.Name} the parent of {Name}: it is one of its own children.");
            return;
        }
        MainThread.AssertMainThread(nameof(SetParent));

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var scene = GameObject.Scene ?? SceneManager.ActiveScene;

        Unlink();
        if (parent is null)
            scene.AddRoot(GameObject);
        else
        {
            parent.children.Add(this);
            ParentTransform = parent;
        }

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = ParentTransform?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
        OnParentChanged();
        GameObject.RefreshActive(ParentTransform is null ? GameObject.OwnerScene is not null : ParentTransform.GameObject.ActiveInHierarchy);
    }

    public int GetSiblingIndex()
    {
        var siblings = Siblings;
        return siblings?.IndexOf(this) ?? 0;
    }

    /// <summary>Moves this object within its parent's children (or its scene's roots); the index is clamped.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings;
        if (siblings is null)
            return;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Called after the local position, rotation or scale was set; subclasses keep derived state current.</summary>
    protected virtual void OnTransformChanged()
    {
    }

    /// <summary>Called after this transform moved to another parent.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Called after this transform moved among its siblings.</summary>
    protected virtual void OnSiblingOrderChanged()
    {
    }

    /// <summary>Copies the local position, rotation and scale of the original transform.</summary>
    protected internal override void CloneFrom(Component original, CloneMap map)
    {
        base.CloneFrom(original, map);
        var source = (Transform)original;
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
    }

    /// <summary>Gives this object's place to <paramref name="replacement"/> (a transform subclass added to the object).</summary>
    internal void HandOver(Transform replacement)
    {
        replacement.localPosition = localPosition;
        replacement.localRotation = localRotation;
        replacement.localScale = localScale;
        replacement.ParentTransform = ParentTransform;
        var siblings = Siblings;
        if (siblings is not null)
            siblings[siblings.IndexOf(this)] = replacement;
        foreach (var child in children)
        {
            child.ParentTransform = replacement;
            replacement.children.Add(child);
        }
        children.Clear();
        ParentTransform = null;
    }

    /// <summary>Attaches a freshly built child as the last child without callbacks (clones, scene documents).</summary>
    internal void AdoptBuilt(Transform child)
    {
        child.ParentTransform = this;
        children.Add(child);
    }

    /// <summary>Takes this object out of its parent's children or its scene's roots.</summary>
    internal void Detach() => Unlink();

    private List<Transform>? Siblings => ParentTransform?.children ?? GameObject.OwnerScene?.RootTransforms;

    private void Unlink()
    {
        if (ParentTransform is not null)
        {
            ParentTransform.children.Remove(this);
            ParentTransform = null;
        }
        else
            GameObject.OwnerScene?.RemoveRoot(GameObject);
    }

    private static float Divide(float value, float by) => by == 0f ? value : value / by;
}
