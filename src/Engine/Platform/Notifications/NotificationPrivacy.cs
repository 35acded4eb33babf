namespace Engine.Platform.Notifications;

/// <summary>What the lock screen shows of a channel's notifications.</summary>
public enum NotificationPrivacy
{
    Secret = -1,
    Private = 0,
    Public = 1,
}
