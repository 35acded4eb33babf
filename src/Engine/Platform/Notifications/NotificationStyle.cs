namespace Engine.Platform.Notifications;

/// <summary>How a channel's notifications appear.</summary>
public enum NotificationStyle
{
    None = 0,
    Default = 3,
    Popup = 4,
}
