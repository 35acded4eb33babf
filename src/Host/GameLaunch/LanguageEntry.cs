namespace Host.GameLaunch;

/// <summary>One text of the updater's table: its id in decimal and the text.</summary>
public class LanguageEntry
{
    public string? ID;
    public string? Language;
}
