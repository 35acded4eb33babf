namespace Engine.UI;

/// <summary>Lays the children out in a row.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc />
    protected override int MainAxis => 0;
}
