namespace Engine.UI;

/// <summary>The advanced text component: the same layout, with a set-text call.</summary>
public class AdvancedText : TextGraphic
{
    /// <summary>Replaces the shown text.</summary>
    public void SetText(string text) => Value = text;
}
