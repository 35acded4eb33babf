namespace Engine.Core;

/// <summary>Where a component stands in its lifecycle; enabled or not is tracked apart from this.</summary>
public enum ComponentState
{
    /// <summary>Attached, but its object has not been active yet, so it has not woken.</summary>
    Created,

    /// <summary>Woken (awake callback run); its start callback is still to come.</summary>
    Awake,

    /// <summary>Its start callback has run; per-frame callbacks reach it while it is enabled.</summary>
    Started,

    /// <summary>Its destroy callback has run; it compares equal to null once the destruction completes.</summary>
    Destroyed,
}
