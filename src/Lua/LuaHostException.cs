namespace LuaBinding;

/// <summary>
/// What a script receives as the error of a host exception: its text (and <c>tostring</c>) names the script's
/// position and the exception's type and message, and the exception itself stays inside for the host.
/// </summary>
public sealed class LuaHostException : Exception
{
    public LuaHostException(string message, Exception cause)
        : base(message, cause)
    {
    }

    public override string ToString() => Message;
}
