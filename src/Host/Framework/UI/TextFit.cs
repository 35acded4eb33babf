using Engine.UI;

namespace Host.Framework.UI;

/// <summary>A text whose spaces can be made non-breaking, so that the layout never wraps at them.</summary>
public class TextFit : Text
{
    public static string Non_breaking_space = "\u00A0";

    public static bool Check() => PunctuationLanguage.Check();

    /// <summary>Scripts call this after setting the text.</summary>
    public void OnTextChange()
    {
        if (Check() && Value.Contains(' '))
            Value = Value.Replace(" ", Non_breaking_space);
    }
}
