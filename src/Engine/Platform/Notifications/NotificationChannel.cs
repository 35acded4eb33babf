namespace Engine.Platform.Notifications;

/// <summary>A notification channel: the settings shared by the notifications that name it as their group.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description)
{
    public NotificationStyle Style { get; init; } = NotificationStyle.Default;

    public NotificationPrivacy Privacy { get; init; } = NotificationPrivacy.Private;

    public bool ShowsBadge { get; init; }

    public bool ShowsLights { get; init; }

    public bool Vibrates { get; init; }

    public bool HighPriority { get; init; }

    /// <summary>Vibration timings in milliseconds, or null for the system's pattern.</summary>
    public IReadOnlyList<int>? VibrationPattern { get; init; }
}
