namespace Engine.Core;

public static class EngineObjectExtensions
{
    /// <summary>True for a null reference or a destroyed object. Safe to call from any thread.</summary>
    public static bool IsNull(this EngineObject? obj) => obj is null || obj.IsDestroyed;
}
