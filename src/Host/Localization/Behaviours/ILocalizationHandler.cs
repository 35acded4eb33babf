namespace Localization;

/// <summary>Something that shows a translated text and can be told to show it again.</summary>
public interface ILocalizationHandler
{
    void UpdateLocalization();
}
