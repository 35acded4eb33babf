using Engine.IO;

namespace Host.Framework.UI;

/// <summary>The line-breaking fixers act in every language but English; until one is chosen they act too.</summary>
internal static class PunctuationLanguage
{
    private const string LanguageKey = "Localization.CurrentLanguage";

    public static bool Check() => Preferences.GetString(LanguageKey, "") != "English";
}
