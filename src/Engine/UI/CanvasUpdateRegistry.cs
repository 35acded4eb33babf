using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Collects the elements whose layout or graphics are out of date and rebuilds them once per frame, before drawing:
/// the layout stages first (parents before children), then clipping, then the graphic stages.
/// </summary>
public static class CanvasUpdateRegistry
{
    private static readonly Queue LayoutQueue = new();
    private static readonly Queue GraphicQueue = new();
    private const int GraphicPasses = 3;

    /// <summary>Whether the layout stages are running now.</summary>
    public static bool IsRebuildingLayout { get; private set; }

    /// <summary>Whether the graphic stages are running now.</summary>
    public static bool IsRebuildingGraphics { get; private set; }

    /// <summary>Raised at the start of every update, before any stage; canvases refresh their scale there.</summary>
    public static event Action? WillRebuild;

    /// <summary>Queues an element for the layout stages; an element already queued is queued once.</summary>
    public static bool RegisterCanvasElementForLayoutRebuild(ICanvasElement element) => LayoutQueue.Add(element);

    /// <summary>Queues an element for the graphic stages; an element already queued is queued once.</summary>
    public static bool RegisterCanvasElementForGraphicRebuild(ICanvasElement element) => GraphicQueue.Add(element);

    /// <summary>Takes an element out of both queues.</summary>
    public static void UnRegisterCanvasElementForRebuild(ICanvasElement element)
    {
        LayoutQueue.Remove(element);
        GraphicQueue.Remove(element);
    }

    /// <summary>Runs every stage now for whatever is queued, as the frame does before drawing.</summary>
    public static void ForceUpdateCanvases() => PerformUpdate();

    /// <summary>The per-frame update: layout stages, clipping, graphic stages.</summary>
    public static void PerformUpdate()
    {
        try
        {
            WillRebuild?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        IsRebuildingLayout = true;
        try
        {
            using var lease = ListPool<ICanvasElement>.Rent(out var layout);
            LayoutQueue.Take(layout);
            layout.Sort(ByDepth);
            for (var stage = CanvasUpdate.Prelayout; stage <= CanvasUpdate.PostLayout; stage++)
            {
                foreach (var element in layout) Rebuild(element, stage);
            }
            foreach (var element in layout) Complete(element, layoutStage: true);
        }
        finally
        {
            IsRebuildingLayout = false;
        }
        ClipperRegistry.Cull();
        IsRebuildingGraphics = true;
        try
        {
            // Rebuilding can dirty graphics again (a growing font atlas moves every glyph): give those a few more
            // passes in the same frame so that nothing draws with stale texture coordinates.
            using var lease = ListPool<ICanvasElement>.Rent(out var graphics);
            for (var pass = 0; pass < GraphicPasses && GraphicQueue.Count > 0; pass++)
            {
                GraphicQueue.Take(graphics);
                for (var stage = CanvasUpdate.PreRender; stage <= CanvasUpdate.LatePreRender; stage++)
                {
                    foreach (var element in graphics) Rebuild(element, stage);
                }
                foreach (var element in graphics) Complete(element, layoutStage: false);
            }
        }
        finally
        {
            IsRebuildingGraphics = false;
        }
    }

    /// <summary>Forgets every queued element (tests start from a clean registry).</summary>
    internal static void Reset()
    {
        LayoutQueue.Clear();
        GraphicQueue.Clear();
    }

    // A failing element is logged and skipped; the others still rebuild. (No delegates: this runs every frame.)
    private static void Rebuild(ICanvasElement element, CanvasUpdate stage)
    {
        if (element is EngineObject o && o == null) return;
        try
        {
            element.Rebuild(stage);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void Complete(ICanvasElement element, bool layoutStage)
    {
        try
        {
            if (layoutStage) element.LayoutComplete();
            else element.GraphicUpdateComplete();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static readonly Comparison<ICanvasElement> ByDepth = (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform));

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent) depth++;
        return depth;
    }

    // Insertion-ordered set; elements queued while a stage runs wait for the next update.
    private sealed class Queue
    {
        private readonly List<ICanvasElement> items = [];
        private readonly HashSet<ICanvasElement> members = new(ReferenceEqualityComparer.Instance);

        public int Count => items.Count;

        public bool Add(ICanvasElement element)
        {
            if (!members.Add(element)) return false;
            items.Add(element);
            return true;
        }

        public void Remove(ICanvasElement element)
        {
            if (members.Remove(element)) items.Remove(element);
        }

        /// <summary>Moves every queued element into <paramref name="taken"/> (cleared first), in queue order.</summary>
        public void Take(List<ICanvasElement> taken)
        {
            taken.Clear();
            taken.AddRange(items);
            Clear();
        }

        public void Clear()
        {
            items.Clear();
            members.Clear();
        }
    }
}
