using System.Globalization;
using Host.Common;

namespace Localization;

/// <summary>
/// One text key: every text registered for it, and the one chosen for the current language (else the default
/// language). Holders keep the same object across rebuilds for as long as the key exists.
/// </summary>
public sealed class Translation
{
    private readonly string name;
    private readonly List<Entry> entries = [];

    public Translation(string name)
    {
        this.name = name;
    }

    public string Name => name;

    /// <summary>The chosen text, or null when neither the current nor the default language translates the key.</summary>
    public object? Data { get; set; }

    /// <summary><see cref="Data"/> comes from the current language.</summary>
    public bool Primary { get; set; }

    public List<Entry> Entries => entries;

    public void Register(string language, string value) => entries.Add(new Entry(language, value));

    public void Clear()
    {
        Data = null;
        Primary = false;
        entries.Clear();
    }

    public int LanguageCount(string language)
    {
        var count = 0;
        foreach (var entry in entries)
        {
            if (entry.Language == language)
                count++;
        }
        return count;
    }

    /// <summary>
    /// Fills the {0}, {1}, … placeholders of a translated text. Without arguments the text is kept as it is, braces
    /// included; a text the arguments do not fit is logged and kept as it is.
    /// </summary>
    public static string FormatText(string? rawText, params object?[]? objects)
    {
        if (rawText == null)
            return "";
        if (objects == null || objects.Length == 0)
            return rawText;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, rawText, objects);
        }
        catch (FormatException)
        {
            Logger.LogWarning("多语言格式化错误 多语言：" + rawText + "参数个数：" + objects.Length);
            return rawText;
        }
    }

    /// <summary>A text registered for the key in one language.</summary>
    public readonly record struct Entry(string Language, string Value);
}
