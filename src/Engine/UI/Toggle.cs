using Engine.Core;
using Engine.UI.EventSystems;

namespace Engine.UI;

/// <summary>A control switched on and off by clicks; in a group, switching one on switches the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private bool isOn;
    [SerializeField] private ToggleGroup? group;
    [SerializeField] private UIEvent<bool> onValueChanged = new();

    /// <summary>Shown while the toggle is on, hidden while it is off.</summary>
    public Graphic? Graphic;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public UIEvent<bool> OnValueChanged => onValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.UnregisterToggle(this);
            group = value;
            if (group != null && IsActiveAndEnabled) group.RegisterToggle(this);
            if (group != null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this);
        }
    }

    /// <summary>Changes the state without raising the value event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) Flip();
    }

    /// <inheritdoc />
    public virtual void OnSubmit(BaseEventData eventData) => Flip();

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
        onValueChanged = new UIEvent<bool>();
        onValueChanged.CopyPersistentCalls(((Toggle)original).onValueChanged, map);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        group?.RegisterToggle(this);
        if (group != null && isOn) group.NotifyToggleOn(this);
        ShowGraphic();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !IsOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // The last toggle on in a group that must keep one on stays on.
        if (!value && group != null && group.IsActiveAndEnabled && !group.AllowSwitchOff && group.IsOnlyOneOn(this)) return;
        isOn = value;
        if (value && group != null && group.IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(isOn);
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }
}
