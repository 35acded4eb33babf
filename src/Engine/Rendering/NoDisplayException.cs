namespace Engine.Rendering;

/// <summary>
/// There is no display a window can be opened on. The message says why and what to do instead; it describes the
/// machine, not a fault of the program, so it is shown without a stack trace.
/// </summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message)
        : base(message)
    {
    }
}
