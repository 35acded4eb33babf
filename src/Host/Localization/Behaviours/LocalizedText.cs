using Engine.UI;

namespace Localization;

/// <summary>Shows the translation in the UI text component on the same object, with ordinary spaces only.</summary>
public class LocalizedText : LocalizedBehaviour
{
    private Text? text;

    public override void UpdateTranslation(Translation? translation)
    {
        text ??= GetComponent<Text>();
        if (text == null)
            return;
        text.Value = ShownText(translation);
        text.Value = text.Value.Replace('\u00A0', ' ');
    }

    protected override void Awake()
    {
        text = GetComponent<Text>();
        if (string.IsNullOrEmpty(Fallback) && text != null)
            Fallback = text.Value;
    }
}
