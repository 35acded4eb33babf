using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Layout marks: a rectangle whose content changed asks the layout controllers that depend on it to run again.
/// The topmost chain of objects with controllers above the rectangle is rebuilt, parents before children.
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly Dictionary<RectTransform, LayoutRebuilder> Pending = new(ReferenceEqualityComparer.Instance);
    private readonly RectTransform root;

    private LayoutRebuilder(RectTransform root) => this.root = root;

    Transform ICanvasElement.Transform => root;

    /// <summary>Queues the layout of the topmost controlled ancestor of the rectangle for the next rebuild.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var root = ControlledRoot(rect);
        if (root == null || Pending.ContainsKey(root)) return;
        var rebuilder = new LayoutRebuilder(root);
        Pending[root] = rebuilder;
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(rebuilder);
    }

    /// <summary>Runs the controllers at and below the rectangle now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => Run(rect);

    /// <inheritdoc />
    public void Rebuild(CanvasUpdate executing)
    {
        if (executing == CanvasUpdate.Layout && root != null) Run(root);
    }

    /// <inheritdoc />
    public void LayoutComplete() => Pending.Remove(root);

    /// <inheritdoc />
    public void GraphicUpdateComplete()
    {
    }

    private static RectTransform? ControlledRoot(RectTransform rect)
    {
        RectTransform? found = HasController(rect) ? rect : null;
        for (var t = rect.ParentRect; t != null && HasController(t); t = t.ParentRect) found = t;
        return found;
    }

    private static bool HasController(RectTransform rect) =>
        rect.GameObject.GetComponents<ILayoutController>().Any(c => c is not Behaviour b || b.IsActiveAndEnabled);

    // Horizontal sizes first through the whole tree, then vertical, as vertical layout may depend on widths.
    private static void Run(RectTransform rect)
    {
        Walk(rect, c => c.SetLayoutHorizontal());
        Walk(rect, c => c.SetLayoutVertical());
    }

    private static void Walk(RectTransform rect, Action<ILayoutController> step)
    {
        if (!rect.GameObject.ActiveInHierarchy) return;
        foreach (var controller in rect.GameObject.GetComponents<ILayoutController>())
        {
            if (controller is Behaviour { IsActiveAndEnabled: false }) continue;
            step(controller);
        }
        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child) Walk(child, step);
        }
    }
}
