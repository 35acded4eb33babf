namespace Engine.Platform.Notifications;

/// <summary>A scheduled notification, not yet shown.</summary>
public sealed class PendingNotification
{
    internal PendingNotification(GameNotification notification)
    {
        Notification = notification;
    }

    /// <summary>
    /// When the app returns to the foreground and this notification came due unseen while it was away, show it
    /// again instead of letting it expire.
    /// </summary>
    public bool Reschedule { get; set; }

    public GameNotification Notification { get; }
}
