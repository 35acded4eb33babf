namespace Engine.UI;

/// <summary>What a stored listener is called with.</summary>
public enum PersistentArgument
{
    /// <summary>The event's own argument (nothing for an event without one).</summary>
    EventDefined,
    Void,
    Int,
    Float,
    String,
    Bool,
    Object,
}
