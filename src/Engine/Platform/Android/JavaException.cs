namespace Engine.Platform.Android;

/// <summary>An error raised on the Java side of a call: a missing class, field or method, or an exception thrown there.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
