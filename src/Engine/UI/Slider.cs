/*
 * Maps between a pointer position, a fraction of the range and a stored value. A press or drag
 * goes through UpdateDrag to NormalizedValue and Value, and ends in Set, where changes to the
 * bounds also arrive. Set clamps and rounds, moves the anchors through UpdateVisuals and then
 * raises the event if asked. UpdateVisuals reads the fraction back, so the drawing follows the
 * stored value and not the raw pointer.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI.EventSystems;

namespace Engine.UI;

/// <summary>
/// A control for a value between a minimum and a maximum: pressing or dragging over it sets the value from the
/// pointer's place; the fill rectangle grows and the handle moves with it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private UIEvent<float> onValueChanged = new();
    [SerializeField] private float minValue;
    [SerializeField] private float maxValue = 1;
    [SerializeField] private bool wholeNumbers;
    [SerializeField] private float value;

    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UIEvent<float> OnValueChanged => onValueChanged;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            // Reapplies the current value to the new range, which can change it and raise the
            // event: with a value of 8, lowering the maximum from 10 to 5 gives 5.
            Set(this.value, true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide zero by zero, hence the 0. Swapped bounds work too: from 10 to
        // 0, a value of 7 gives -3 / -10 = 0.3.
        get => maxValue == minValue ? 0 : Math.Clamp((Value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0, 1));
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == InputButton.Left && IsInteractable()) UpdateDrag(eventData);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left && IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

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
        // The clone needs its own event object, so that clearing the listeners when one slider is
        // destroyed leaves the other's alone.
        onValueChanged = new UIEvent<float>();
        onValueChanged.CopyPersistentCalls(((Slider)original).onValueChanged, map);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value into range without raising the event.
        Set(value, false);
        UpdateVisuals();
    }

    /// <inheritdoc />
    protected override void OnRectTransformDimensionsChange() => UpdateVisuals();

    private int Axis => Direction.Axis();

    private bool Reversed => Direction.Reversed();

    private void Set(float input, bool notify)
    {
        // Math.Clamp throws when the lower bound exceeds the upper, so the bounds are ordered
        // first.
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        var next = Math.Clamp(float.IsFinite(input) ? input : lo, lo, hi);
        if (wholeNumbers) next = MathF.Round(next);
        if (value == next)
        {
            // The value may stand while a bound moved: 5 in 0 to 10 sits at 0.5, but in 0 to 20 at
            // 0.25, so redraw anyway.
            UpdateVisuals();
            return;
        }
        value = next;
        UpdateVisuals();
        // Comes last, so listeners find the new value stored and drawn.
        if (notify) onValueChanged.Invoke(next);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var axis = Axis;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A reversed fill grows from the far edge: at t = 0.3 it spans 0.7 to 1 instead of 0
            // to 0.3.
            if (Reversed) SetAxis(ref min, axis, 1 - t);
            else SetAxis(ref max, axis, t);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1 - t : t;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        // The value follows the pointer across the area the handle (or the fill) moves in.
        var area = HandleRect?.ParentRect ?? FillRect?.ParentRect;
        if (area == null || !area.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out var local)) return;
        var r = area.Rect;
        var axis = Axis;
        var size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        // With a width of 200 and an XMin of -100, a pointer at -50 gives 50 / 200 = 0.25, or 0.75
        // once reversed.
        var t = Math.Clamp(((axis == 0 ? local.X - r.XMin : local.Y - r.YMin)) / size, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
