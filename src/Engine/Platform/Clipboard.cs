namespace Engine.Platform;

/// <summary>
/// The system clipboard's text. The program keeps it itself, so it works headless too; a window backend listens to
/// <see cref="Changed"/> to hand the text to the desktop's clipboard.
/// </summary>
public static class Clipboard
{
    private static string text = "";

    /// <summary>Raised with the new text after every write.</summary>
    public static event Action<string>? Changed;

    public static string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            Changed?.Invoke(text);
        }
    }
}
