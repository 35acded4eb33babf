/*
 * Clips the graphics under one object to a world-space, axis-aligned rectangle. The mask is in
 * ClipperRegistry only while it is enabled. PerformClipping reads ClipRect once, then gives that
 * clip and a culled flag to those graphics whose nearest enabled mask is this one. Nested masks
 * therefore never compete for a graphic: the innermost one sets the clip, and its ClipRect already
 * takes in the masks above it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Clips the graphics below its object to its rectangle (intersected with the masks above it), hides those wholly
/// outside, and lets raycasts hit them only inside the rectangle. Scroll views use it for their viewport.
/// </summary>
public sealed class RectMask2D : UIBehaviour, IClipper, ICanvasRaycastFilter
{
    /// <summary>The clipping rectangle in world space, intersected with enclosing masks.</summary>
    public Rect ClipRect
    {
        get
        {
            var own = WorldBounds(RectTransform);
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } outer)
                {
                    own = Intersect(own, WorldBounds(outer.RectTransform));
                }
            }
            return own;
        }
    }

    /// <inheritdoc />
    public void PerformClipping()
    {
        var clip = ClipRect;
        using var lease = ListPool<Graphic>.Rent(out var graphics);
        GameObject.GetComponentsInChildren(graphics);
        foreach (var graphic in graphics)
        {
            // Graphics under a nested mask are left to that mask, whose tighter clip would
            // otherwise be overwritten here.
            if (NearestMask(graphic) != this) continue;
            var bounds = WorldBounds(graphic.RectTransform);
            // The size tests are needed because an empty clip lying inside the bounds still passes
            // Overlaps.
            var culled = clip.Width <= 0 || clip.Height <= 0 || !Overlaps(clip, bounds);
            graphic.SetClip(clip, culled);
        }
    }

    /// <inheritdoc />
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransform is not { } rect || rect.ContainsScreenPoint(screenPoint, eventCamera);

    /// <inheritdoc />
    protected override void OnEnable() => ClipperRegistry.Register(this);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        ClipperRegistry.Unregister(this);
        foreach (var graphic in GameObject.GetComponentsInChildren<Graphic>(true))
        {
            // A graphic that still has an enabled mask above it keeps its clip until that mask's
            // next PerformClipping.
            if (NearestMask(graphic) == null) graphic.SetClip(null, false);
        }
    }

    private static RectMask2D? NearestMask(Graphic graphic)
    {
        // The walk starts at the graphic's own object, so a mask beside the graphic clips it too.
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } mask) return mask;
        }
        return null;
    }

    private static Rect WorldBounds(RectTransform? rect)
    {
        // Without a rectangle the bounds are empty, which makes the clip empty and culls the
        // graphics.
        if (rect == null) return default;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // The result is the box around the four corners, so a rectangle turned by 45 degrees gets
        // bounds larger than itself.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = Math.Min(x0, c.X);
            y0 = Math.Min(y0, c.Y);
            x1 = Math.Max(x1, c.X);
            y1 = Math.Max(y1, c.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = Math.Max(a.XMin, b.XMin);
        var y0 = Math.Max(a.YMin, b.YMin);
        var x1 = Math.Min(a.XMax, b.XMax);
        var y1 = Math.Min(a.YMax, b.YMax);
        // Spans 0 to 10 and 20 to 30 give a width of 0 instead of -10.
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
