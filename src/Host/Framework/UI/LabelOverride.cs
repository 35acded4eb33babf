namespace Host.Framework.UI;

/// <summary>Shows a field in the editor under this label instead of its name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LabelOverride : Attribute
{
    public string label;

    public LabelOverride(string label) => this.label = label;
}
