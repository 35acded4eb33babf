/*
 * Keeps three flags, set by pointer and selection callbacks, and turns them into one colour for
 * the target graphic. Each callback changes its flag and then calls Evaluate, which asks
 * CurrentSelectionState for the state and fades to its colour. That property ranks the flags:
 * disabled wins over pressed, then selected, then highlighted. Subclasses that override a callback
 * need to call the base method, or the flags and the tint go stale.
 */
using Engine.Core;
using Engine.UI.EventSystems;

namespace Engine.UI;

/// <summary>
/// Base of the controls: interactable or not, tints its target graphic by state (normal, highlighted under the
/// pointer, pressed, selected, disabled), and takes the selection when pressed.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    [SerializeField] private bool interactable = true;
    private bool pointerInside;
    private bool pointerDown;
    private bool hasSelection;

    /// <summary>The graphic tinted by the transition.</summary>
    public Graphic? TargetGraphic;

    public SelectionTransition Transition = SelectionTransition.ColorTint;

    public ColorBlock Colors = ColorBlock.Default;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            // Stored before the selection is dropped, so anything that runs during the deselection
            // already sees the control as disabled.
            interactable = value;
            if (!value && EventSystem.Current is { } system && system.CurrentSelectedGameObject == GameObject)
            {
                system.SetSelectedGameObject(null);
            }
            Evaluate();
        }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual bool IsInteractable() => interactable;

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        if (IsInteractable() && !eventData.EventSystem.AlreadySelecting) eventData.EventSystem.SetSelectedGameObject(GameObject, eventData);
        // Set even when the control is not interactable: Disabled outranks it, and the pressed
        // look appears if the control becomes interactable while the button is held.
        pointerDown = true;
        Evaluate();
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        pointerDown = false;
        Evaluate();
    }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Evaluate();
    }

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Evaluate();
    }

    /// <inheritdoc />
    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        Evaluate();
    }

    /// <inheritdoc />
    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        Evaluate();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    /// <inheritdoc />
    protected override void OnEnable() => Evaluate();

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // The flags are cleared here without waiting for a release, exit or deselect event;
        // otherwise the control could come back looking pressed.
        pointerInside = pointerDown = hasSelection = false;
        TargetGraphic?.CrossFadeColor(Color.White);
    }

    private void Evaluate()
    {
        if (!IsActiveAndEnabled || TargetGraphic == null) return;
        // Transition and Colors are plain fields, so a change to them shows only at the next
        // Evaluate; any transition but ColorTint gives white.
        TargetGraphic.CrossFadeColor(Transition == SelectionTransition.ColorTint ? Colors.For(CurrentSelectionState) : Color.White);
    }
}
