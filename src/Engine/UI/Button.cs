using Engine.Core;
using Engine.UI.EventSystems;

namespace Engine.UI;

/// <summary>A control that raises its click event when clicked with the left button or submitted.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private UIEvent onClick = new();

    /// <summary>Raised on every click while the button is active and interactable.</summary>
    public UIEvent OnClick => onClick;

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) Press();
    }

    /// <inheritdoc />
    public virtual void OnSubmit(BaseEventData eventData) => Press();

    /// <summary>A destroyed control raises no more events: it lets go of the listeners added in code.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        onClick.RemoveAllListeners();
    }

    /// <inheritdoc />
    protected internal override void CloneFrom(Component original, CloneMap map)
    {
        base.CloneFrom(original, map);
        // The field copy shared the original's event: the copy gets its own, with the stored listeners only.
        onClick = new UIEvent();
        onClick.CopyPersistentCalls(((Button)original).onClick, map);
    }

    private void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) onClick.Invoke();
    }
}
