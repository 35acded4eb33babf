using Engine.Core;

namespace Engine.UI.EventSystems;

/// <summary>
/// Drives UI input: every frame the current event system lets its input module process the pointers; it keeps
/// the selected object and merges the hits of every raycaster.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    private static readonly List<EventSystem> Systems = [];
    private GameObject? selected;
    private bool selecting;

    /// <summary>Distance in pixels the pointer must move while pressed before a drag begins.</summary>
    public int PixelDragThreshold = 10;

    /// <summary>Selected when the event system starts.</summary>
    public GameObject? FirstSelectedGameObject;

    /// <summary>The event system that processes input (the first enabled one).</summary>
    public static EventSystem? Current => Systems.Count == 0 ? null : Systems[0];

    public GameObject? CurrentSelectedGameObject => selected;

    /// <summary>Whether a selection change is running now (changing the selection from inside it is refused).</summary>
    public bool AlreadySelecting => selecting;

    /// <summary>The enabled input module on this object.</summary>
    public BaseInputModule? CurrentInputModule
    {
        get
        {
            using var lease = ListPool<BaseInputModule>.Rent(out var modules);
            GameObject.GetComponents(modules);
            foreach (var module in modules)
            {
                if (module.IsActiveAndEnabled) return module;
            }
            return null;
        }
    }

    /// <summary>Deselects the current object and selects another (or none).</summary>
    public void SetSelectedGameObject(GameObject? target, BaseEventData? eventData = null)
    {
        if (selecting)
        {
            Debug.LogError($"Attempting to select {target?.Name} while already selecting an object.");
            return;
        }
        if (selected == target) return;
        eventData ??= new BaseEventData(this);
        selecting = true;
        try
        {
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.DeselectHandler);
            selected = target;
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.SelectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>
    /// Every hit of every enabled raycaster, topmost first: overlays before camera views, higher sorting orders first,
    /// then what is drawn later, then what is nearer.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        using var lease = ListPool<BaseRaycaster>.Rent(out var raycasters);
        raycasters.AddRange(BaseRaycaster.All);
        foreach (var raycaster in raycasters)
        {
            if (raycaster.IsActiveAndEnabled) raycaster.Raycast(eventData, raycastResults);
        }
        raycastResults.Sort(Compare);
    }

    /// <summary>Whether the pointer with the id is over an object that a raycaster hit.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => CurrentInputModule?.IsPointerOverGameObject(pointerId) ?? false;

    /// <inheritdoc />
    protected override void OnEnable() => Systems.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => Systems.Remove(this);

    /// <inheritdoc />
    protected override void Start()
    {
        if (FirstSelectedGameObject != null && selected == null) SetSelectedGameObject(FirstSelectedGameObject);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Current != this) return;
        if (selected != null && !selected.ActiveInHierarchy) selected = null;
        CurrentInputModule?.Process();
    }

    private static int Compare(RaycastResult a, RaycastResult b)
    {
        if (a.Module != b.Module)
        {
            var overlay = IsOverlay(b).CompareTo(IsOverlay(a));
            if (overlay != 0) return overlay;
            var priority = (b.Module?.SortOrderPriority ?? 0).CompareTo(a.Module?.SortOrderPriority ?? 0);
            if (priority != 0) return priority;
            var cameras = (b.Module?.EventCamera?.Depth ?? 0).CompareTo(a.Module?.EventCamera?.Depth ?? 0);
            if (cameras != 0) return cameras;
        }
        var order = b.SortingOrder.CompareTo(a.SortingOrder);
        if (order != 0) return order;
        if (a.Module == b.Module)
        {
            var depth = b.Depth.CompareTo(a.Depth);
            if (depth != 0) return depth;
        }
        var distance = a.Distance.CompareTo(b.Distance);
        return distance != 0 ? distance : a.Index.CompareTo(b.Index);
    }

    private static bool IsOverlay(RaycastResult r) => r.Module != null && r.Module.EventCamera == null;
}
