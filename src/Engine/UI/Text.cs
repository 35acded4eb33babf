namespace Engine.UI;

/// <summary>The UI text component.</summary>
public class Text : TextGraphic
{
}
