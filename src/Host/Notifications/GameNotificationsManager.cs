using System.Collections;
using Engine.Platform.Notifications;
using Host.Common;

namespace Notifications;

/// <summary>
/// The local-notification service as a scene object under "Boot": it shows due notifications every frame and
/// follows the app to and from the background.
/// </summary>
public class GameNotificationsManager : MonoSingleton<GameNotificationsManager>
{
    /// <summary>The service itself (its clock can be set).</summary>
    public LocalNotificationService Service { get; } = new();

    public event Action<PendingNotification>? NotificationDelivered
    {
        add => Service.NotificationDelivered += value;
        remove => Service.NotificationDelivered -= value;
    }

    public event Action<PendingNotification>? NotificationExpired
    {
        add => Service.NotificationExpired += value;
        remove => Service.NotificationExpired -= value;
    }

    public bool Initialized => Service.Initialized;

    public IEnumerator Initialize(params NotificationChannel[] channels) => Service.Initialize(channels);

    public GameNotification CreateNotification() => Service.CreateNotification();

    public PendingNotification ScheduleNotification(GameNotification notification) => Service.ScheduleNotification(notification);

    public void CancelNotification(int id) => Service.CancelNotification(id);

    public void CancelAllNotifications() => Service.CancelAllNotifications();

    protected override void Update() => Service.Tick();

    protected override void OnApplicationPause(bool pauseStatus) => Service.SetPaused(pauseStatus);
}
