using Engine.Json;

namespace Host.GameLaunch;

/// <summary>The texts of one language of the updater's table, as its JSON form maps onto them.</summary>
public class LanguageClass
{
    public LanguageEntry[]? array;

    /// <summary>Maps an object with an "array" member of entry objects; absent or mistyped members stay unset.</summary>
    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static LanguageClass FromJson(string json)
    {
        var root = JsonReader.ParseObject(json) ?? throw new FormatException("the language text is not a JSON object");
        if (root.GetValueOrDefault("array") is not List<object?> items)
            return new LanguageClass();
        return new LanguageClass
        {
            array = items.Select(item => item is OrderedDictionary<string, object?> entry
                ? new LanguageEntry { ID = entry.GetValueOrDefault("ID") as string, Language = entry.GetValueOrDefault("Language") as string }
                : new LanguageEntry()).ToArray(),
        };
    }
}
