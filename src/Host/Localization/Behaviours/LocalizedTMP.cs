using Engine.UI;

namespace Localization;

/// <summary>Shows the translation in the advanced text component on the same object and lays it out at once.</summary>
public class LocalizedTMP : LocalizedBehaviour
{
    private AdvancedText? text;

    public override void UpdateTranslation(Translation? translation)
    {
        text ??= GetComponent<AdvancedText>();
        if (text == null)
            return;
        text.SetText(ShownText(translation));
        if (text.RectTransform is { } rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    protected override void Awake()
    {
        text = GetComponent<AdvancedText>();
        if (string.IsNullOrEmpty(Fallback) && text != null)
            Fallback = text.Value;
    }
}
