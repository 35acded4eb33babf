namespace LuaBinding;

/// <summary>Thrown by a loader to make the failing <c>require</c> raise exactly this message.</summary>
public sealed class LuaLoaderException(string message) : Exception(message);
