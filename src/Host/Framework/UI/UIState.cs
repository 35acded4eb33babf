namespace Host.Framework.UI;

/// <summary>One visual state: an entry per item of the group, in the group's order.</summary>
[Serializable]
public class UIState
{
    public List<UIBaseItemProp> PropList = [];
    public string stateDesc = "";
}
