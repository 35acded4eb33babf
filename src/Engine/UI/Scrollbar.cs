using System.Numerics;
using Engine.Core;
using Engine.UI.EventSystems;

namespace Engine.UI;

/// <summary>
/// A scroll position control: a handle whose length shows the visible share of the content and whose place shows
/// the value (0 to 1); dragging the handle sets the value.
/// </summary>
public class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private UIEvent<float> onValueChanged = new();
    [SerializeField] private float value;
    [SerializeField] private float size = 0.2f;
    private float grabOffset;

    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UIEvent<float> OnValueChanged => onValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>Length of the handle as a fraction of the track, 0 to 1.</summary>
    public float Size
    {
        get => size;
        set
        {
            size = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        grabOffset = 0;
        if (eventData.Button != InputButton.Left || !IsInteractable() || HandleRect == null) return;
        // Grabbing the handle off its centre keeps it under the same point of the handle while dragging.
        if (HandleRect.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out var local))
            grabOffset = Axis == 0 ? local.X - HandleRect.Rect.Center.X : local.Y - HandleRect.Rect.Center.Y;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        var track = HandleRect?.ParentRect;
        if (track == null || !track.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out var local)) return;
        var r = track.Rect;
        var length = Axis == 0 ? r.Width : r.Height;
        var free = length * (1 - size);
        if (free <= 0) return;
        var along = (Axis == 0 ? local.X - r.XMin : local.Y - r.YMin) - grabOffset - length * size / 2;
        var t = Math.Clamp(along / free, 0, 1);
        Value = Reversed ? 1 - t : t;
    }

    /// <summary>A destroyed control raises no more events: it lets go of the listeners added in code.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        onValueChanged.RemoveAllListeners();
    }

    /// <inheritdoc />
    protected internal override void CloneFrom(Component original, CloneMap map)
    {
        base.CloneFrom(original, map);
        onValueChanged = new UIEvent<float>();
        onValueChanged.CopyPersistentCalls(((Scrollbar)original).onValueChanged, map);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private int Axis => Direction.Axis();

    private bool Reversed => Direction.Reversed();

    private void Set(float input, bool notify)
    {
        var next = Math.Clamp(float.IsFinite(input) ? input : 0, 0, 1);
        if (value == next) return;
        value = next;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(next);
    }

    private void UpdateVisuals()
    {
        if (HandleRect == null) return;
        var start = (Reversed ? 1 - value : value) * (1 - size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Axis == 0)
        {
            min.X = start;
            max.X = start + size;
        }
        else
        {
            min.Y = start;
            max.Y = start + size;
        }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }
}
