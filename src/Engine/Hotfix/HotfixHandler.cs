namespace Engine.Hotfix;

/// <summary>
/// A replacement installed in an override slot. <paramref name="args"/> holds the instance first (for instance
/// members), then the arguments in order; the handler writes new values of by-reference and output arguments
/// back into their places in <paramref name="args"/> and returns the method's result (null for none).
/// </summary>
public delegate object? HotfixHandler(object?[] args);
