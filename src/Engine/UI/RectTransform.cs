using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A transform with a rectangle: anchors in the parent's rectangle (fractions of its size), a pivot (fractions of its
/// own size), the anchored position of the pivot relative to the anchors and a size delta beyond the anchors' span.
/// The rectangle is computed on demand from the parent's; the local position follows whenever either changes.
/// </summary>
public class RectTransform : Transform
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPosition;
    [SerializeField] private Vector2 sizeDelta = new(100, 100);
    private bool applying;

    /// <summary>Raised after the rectangle's size or place in its parent changed (also when the parent's did).</summary>
    public event Action<RectTransform>? DimensionsChanged;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value, true);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value, true);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value, true);
    }

    /// <summary>Position of the pivot relative to the reference point between the anchors.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Change(ref anchoredPosition, value, false);
    }

    /// <summary>Size beyond the span of the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value, true);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var shift = value - OffsetMin;
            sizeDelta -= shift;
            anchoredPosition += shift * (Vector2.One - pivot);
            Apply(true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var shift = value - OffsetMax;
            sizeDelta += shift;
            anchoredPosition += shift * pivot;
            Apply(true);
        }
    }

    /// <summary>The parent's rect transform, or null at the top of a UI hierarchy.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Width and height.</summary>
    public Vector2 Size => ParentRect is { } parent ? (anchorMax - anchorMin) * parent.Size + sizeDelta : sizeDelta;

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var matrix = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], matrix);
    }

    /// <summary>Corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) while keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>
    /// A screen point (pixels, origin lower left) on this rectangle's plane, in local coordinates, seen through the
    /// camera (null for an overlay); false when the view runs along the plane.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, Rendering.Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        var world = LocalToWorldMatrix;
        if (!Matrix4x4.Invert(world, out var toLocal)) return false;
        Vector3 origin, direction;
        if (camera == null)
        {
            origin = new Vector3(screenPoint, -1000);
            direction = Vector3.UnitZ;
        }
        else
        {
            (origin, direction) = camera.ScreenPointToRay(screenPoint);
        }
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        if (MathF.Abs(d.Z) < 1e-6f) return false;
        var t = -o.Z / d.Z;
        var hit = o + d * t;
        localPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Rendering.Camera? camera) =>
        ScreenPointToLocalPoint(screenPoint, camera, out var local) && Rect.Contains(local);

    /// <inheritdoc />
    protected override void OnTransformChanged()
    {
        if (applying) return;
        // Someone set the local position directly: the anchored position follows it. Moving, turning or
        // scaling a rectangle leaves its size and its children's local places as they were.
        var local = new Vector2(LocalPosition.X, LocalPosition.Y);
        anchoredPosition = local - AnchorReference();
    }

    /// <inheritdoc />
    /// <remarks>
    /// The anchored layout is kept under the new parent (a move that keeps the world position has already turned
    /// that position into the anchored one); copies of templates are laid out here when they are placed.
    /// </remarks>
    protected override void OnParentChanged() => Apply(true);

    /// <summary>Places the pivot from the anchored position again; after a change of size the children follow.</summary>
    internal void Apply(bool resized)
    {
        var p = AnchorReference() + anchoredPosition;
        applying = true;
        try
        {
            LocalPosition = new Vector3(p, LocalPosition.Z);
        }
        finally
        {
            applying = false;
        }
        if (resized) NotifyDimensions();
    }

    // The point between the anchors, weighted by the pivot, relative to the parent's pivot.
    private Vector2 AnchorReference()
    {
        if (ParentRect is not { } parent) return Vector2.Zero;
        var r = parent.Rect;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(r.XMin + r.Width * anchor.X, r.YMin + r.Height * anchor.Y);
    }

    private void Change(ref Vector2 field, Vector2 value, bool resizes)
    {
        if (field == value) return;
        field = value;
        Apply(resizes);
    }

    private void NotifyDimensions()
    {
        DimensionsChanged?.Invoke(this);
        foreach (var component in GameObject.GetComponents<UIBehaviour>()) component.RectTransformDimensionsChanged();
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child) child.Apply(true);
        }
    }
}
