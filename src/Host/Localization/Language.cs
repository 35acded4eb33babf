namespace Localization;

/// <summary>A language of the configuration and the system-language names (cultures) that select it.</summary>
public sealed class Language
{
    private readonly string name;
    private List<string>? cultures;

    public Language(string name)
    {
        this.name = name;
    }

    public string Name => name;

    public List<string> Cultures => cultures ??= [];
}
