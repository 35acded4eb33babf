using Engine.Core;

namespace Localization;

/// <summary>
/// Makes a UI element follow the current language: holds a text key, its format arguments and a fallback, and shows
/// the key's translation whenever the tables are rebuilt while it is enabled. Main thread only.
/// </summary>
public abstract class LocalizedBehaviour : Behaviour, ILocalizationHandler
{
    [SerializeField]
    [TranslationName]
    private string translationName = "";

    [SerializeField]
    private string[]? translationArgs;

    [SerializeField]
    private string fallback = "";

    /// <summary>The text key; it also becomes the fallback, so a key without a text shows itself.</summary>
    public string TranslationName
    {
        get => translationName;
        set
        {
            if (value != fallback)
                fallback = value;
            if (value == translationName)
                return;
            translationName = value;
            UpdateLocalization();
        }
    }

    /// <summary>The format arguments; only a different array object refreshes.</summary>
    public string[]? TranslationArgs
    {
        get => translationArgs;
        set
        {
            if (ReferenceEquals(value, translationArgs))
                return;
            translationArgs = value;
            UpdateLocalization();
        }
    }

    /// <summary>What is shown, unformatted, when the key has no text.</summary>
    public string Fallback
    {
        get => fallback;
        set
        {
            if (value == fallback)
                return;
            fallback = value;
            UpdateLocalization();
        }
    }

    /// <summary>Sets key and arguments with at most one refresh.</summary>
    public void SetTranslation(string text, string[]? args)
    {
        if (text != fallback)
            fallback = text;
        var changed = false;
        if (text != translationName)
        {
            translationName = text;
            changed = true;
        }
        if (!ReferenceEquals(args, translationArgs))
        {
            translationArgs = args;
            changed = true;
        }
        if (changed)
            UpdateLocalization();
    }

    public virtual void UpdateLocalization() => UpdateTranslation(Localization.Instance.GetTranslation(translationName));

    /// <summary>Shows the translation, or the fallback when there is none.</summary>
    public abstract void UpdateTranslation(Translation? translation);

    protected override void OnEnable()
    {
        Localization.Instance.OnLocalizationChanged += UpdateLocalization;
        UpdateLocalization();
    }

    protected override void OnDisable()
    {
        // Never through Instance: while the application quits the service is gone and must stay gone.
        var service = Localization.mInstance;
        if (service != null)
            service.OnLocalizationChanged -= UpdateLocalization;
    }

    /// <summary>The translation's text with the arguments filled in, or the fallback as it is.</summary>
    protected string ShownText(Translation? translation) =>
        translation?.Data is string text
            ? Translation.FormatText(text, translationArgs)
            : Translation.FormatText(fallback);
}
