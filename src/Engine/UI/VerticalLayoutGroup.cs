namespace Engine.UI;

/// <summary>Lays the children out in a column, from the top down.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc />
    protected override int MainAxis => 1;
}
