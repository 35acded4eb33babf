namespace LuaBinding;

/// <summary>A script passed a value a host function cannot use; the message reaches the script as its error.</summary>
public sealed class LuaArgumentException(string message) : Exception(message);
