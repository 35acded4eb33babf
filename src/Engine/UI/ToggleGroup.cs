namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> toggles = [];

    /// <summary>Whether the toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff;

    /// <summary>The toggles that are on (at most one).</summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    internal void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    internal bool IsOnlyOneOn(Toggle toggle) => toggle.IsOn && toggles.All(t => t == toggle || !t.IsOn);

    /// <summary>Switches every other toggle off.</summary>
    internal void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        foreach (var other in toggles.ToArray())
        {
            if (other == toggle || !other.IsOn) continue;
            if (notify) other.IsOn = false;
            else other.SetIsOnWithoutNotify(false);
        }
    }
}
