using Engine.Core;

namespace Host.Scripting.Support;

/// <summary>Lets scripts ask whether an engine object reference is empty or already destroyed.</summary>
public static class EngineObjectExtention
{
    public static bool IsNull(this EngineObject? o) => EngineObjectExtensions.IsNull(o);
}
