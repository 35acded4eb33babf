namespace Engine.Platform.Notifications;

/// <summary>A local notification as the caller fills it; the service gives it an id when it is scheduled without one.</summary>
public sealed class GameNotification
{
    public int? Id { get; set; }

    public string? Title { get; set; }

    public string? Body { get; set; }

    /// <summary>The channel id the notification goes to.</summary>
    public string? Group { get; set; }

    /// <summary>The local date and time to show it.</summary>
    public DateTime? DeliveryTime { get; set; }

    /// <summary>Icon names known to the platform's notification settings.</summary>
    public string? SmallIcon { get; set; }

    public string? LargeIcon { get; set; }

    public int? BadgeNumber { get; set; }
}
