namespace Engine.Platform.Analytics;

/// <summary>One recorded event: the application id of the instance that took it, its name and its properties in order.</summary>
public sealed record AnalyticsEvent(string AppId, string Name, IReadOnlyList<KeyValuePair<string, object?>> Properties)
{
    /// <summary>The value of a property, or null.</summary>
    public object? this[string key] => Properties.FirstOrDefault(p => p.Key == key).Value;
}
