namespace Weaver;

/// <summary>Warnings and errors in the "origin: kind CODE: text" form that the build turns into its own messages.</summary>
public sealed class Diagnostics(string origin)
{
    public bool HasErrors { get; private set; }

    public void Warning(string text) => Console.WriteLine($"{origin}: warning HOTFIX1: {text}");

    public void Error(string text)
    {
        HasErrors = true;
        Console.WriteLine($"{origin}: error HOTFIX2: {text}");
    }
}
