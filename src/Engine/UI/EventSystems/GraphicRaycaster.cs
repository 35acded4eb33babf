/*
 * Turns a screen point into raycast results for one canvas. Raycast collects the canvas's graphics
 * in draw order, drops those that fail the flags, the rectangle, the graphic's own test or the
 * facing test, and appends the rest last drawn first. Its two lists are scratch space reused
 * between calls, so a call must finish before the next begins on the same instance.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI.EventSystems;

/// <summary>
/// Hits the graphics of its canvas under a screen point: raycast targets only, inside their rectangles and every
/// mask above them, topmost (drawn last) first.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private readonly List<Graphic> graphics = [];
    private readonly List<(Graphic Graphic, int Depth)> hits = [];

    /// <summary>Whether graphics turned away from the viewer are passed over.</summary>
    public bool IgnoreReversedGraphics = true;

    private Canvas? Canvas => GetComponent<Canvas>();

    /// <inheritdoc />
    public override Camera? EventCamera => Canvas?.EventCamera;

    /// <inheritdoc />
    public override int SortOrderPriority => Canvas is { RenderMode: RenderMode.ScreenSpaceOverlay } c ? c.SortingOrder : int.MinValue;

    /// <inheritdoc />
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        if (Canvas is not { } canvas) return;
        var camera = EventCamera;
        var point = eventData.Position;
        canvas.GetGraphicsInDrawOrder(graphics);
        hits.Clear();
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!g.RaycastTarget || g.Culled || g.RectTransform is not { } rect) continue;
            if (!rect.ContainsScreenPoint(point, camera) || !g.Raycast(point, camera)) continue;
            if (IgnoreReversedGraphics && IsReversed(g, camera)) continue;
            // The loop index serves as depth, so rejected graphics still use up a number: with the
            // middle one of three rejected, the hits get depths 0 and 2.
            hits.Add((g, i));
        }
        hits.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (g, depth) in hits)
        {
            var distance = 0f;
            var world = g.Transform.Position;
            // Without a camera the distance stays 0. Otherwise it is the offset from the ray's
            // origin to the graphic's position, projected on the ray; a negative value means the
            // position lies behind the origin.
            if (camera != null)
            {
                var (origin, direction) = camera.ScreenPointToRay(point);
                distance = Vector3.Dot(world - origin, direction);
                if (distance < 0) continue;
            }
            resultAppendList.Add(new RaycastResult
            {
                GameObject = g.GameObject,
                Module = this,
                Distance = distance,
                Index = resultAppendList.Count,
                Depth = depth,
                SortingOrder = canvas.SortingOrder,
                ScreenPosition = point,
                WorldPosition = world,
            });
        }
        graphics.Clear();
        hits.Clear();
    }

    private static bool IsReversed(Graphic g, Camera? camera)
    {
        // Compares the two forward axes: an unrotated graphic gives 1 and a half turn about Y
        // gives -1. Zero, exactly edge-on, counts as reversed.
        var forward = Vector3.Transform(Vector3.UnitZ, g.Transform.Rotation);
        var view = camera == null ? Vector3.UnitZ : Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        return Vector3.Dot(forward, view) <= 0;
    }
}
