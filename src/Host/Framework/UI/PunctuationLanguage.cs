using Engine.IO;

namespace Host.Framework.UI;

/// <summary>The line-breaking fixers act in every language but English; until one is chosen they act too.</summary>
internal static class PunctuationLanguage
{
    // Read from the preference store, not the localization service: the fixers run before it exists.
    public static bool Check() =>
        Preferences.GetString(Localization.Localization.CurrentLanguagePreference, "") != "English";
}
