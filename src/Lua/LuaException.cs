namespace LuaBinding;

/// <summary>A script failure: the error message and the Lua stack trace at the point it was raised.</summary>
public sealed class LuaException : Exception
{
    public LuaException(string message, string luaStackTrace, Exception? inner = null)
        : base(message, inner)
    {
        LuaStackTrace = luaStackTrace;
    }

    /// <summary>The Lua traceback (plus the host trace of a host exception that caused the error).</summary>
    public string LuaStackTrace { get; }

    public override string StackTrace => LuaStackTrace;
}
