/*
 * Schedules and cancels the game's local notifications and logs what becomes of them. Init takes
 * hold of GameNotificationsManager and starts the coroutine that registers the channel;
 * mInitialized turns true only once that coroutine has resumed. Sending and cancelling go straight
 * through to the manager, while news of shown or expired notifications comes back through the two
 * events that OnEnable subscribes to and OnDisable leaves.
 */
using System.Collections;
using Engine.Platform.Notifications;
using Host.Common;

namespace Notifications;

/// <summary>
/// Local notifications for the scripts: the game's one channel, scheduling, cancelling, and log lines for what is
/// shown or expires. The scripts create it on first use.
/// </summary>
public class NotificationConsole : MonoSingleton<NotificationConsole>
{
    public const string ChannelId = "game_channel_0";

    /// <summary>
    /// Set at the end of RegisterChannel, so scripts can poll Initialized() before they send.
    /// </summary>
    private bool mInitialized;

    // Held so that disabling during quit never makes the service again.
    private GameNotificationsManager? service;

    public bool Initialized() => mInitialized;

    /// <summary>Schedules a notification; before the channel is registered the service refuses with its error.</summary>
    public PendingNotification? SendNotification(string title, string body, DateTime deliveryTime, int? badgeNumber = null,
        bool reschedule = false, string? channelId = null, string? smallIcon = null, string? largeIcon = null)
    {
        var notification = GameNotificationsManager.Instance.CreateNotification();
        if (notification == null)
            return null;
        notification.Title = title;
        notification.Body = body;
        // A null or empty channelId falls back to ChannelId, the channel RegisterChannel
        // registers. Another id is passed on unchecked by this class.
        notification.Group = !string.IsNullOrEmpty(channelId) ? channelId : ChannelId;
        notification.DeliveryTime = deliveryTime;
        notification.SmallIcon = smallIcon;
        notification.LargeIcon = largeIcon;
        // Written only when a value is given, so leaving it out keeps what CreateNotification put
        // there, whereas 0 is written as a real badge number.
        if (badgeNumber.HasValue)
            notification.BadgeNumber = badgeNumber;
        var pending = GameNotificationsManager.Instance.ScheduleNotification(notification);
        // The flag belongs to the scheduled record, not to the notification, so it can be set only
        // after ScheduleNotification has returned.
        pending.Reschedule = reschedule;
        Logger.Log("Queued event with ID \"{0}\" at time {1:HH:mm:ss}", notification.Id, deliveryTime);
        return pending;
    }

    /// <exception cref="ArgumentException">No record, or a record whose notification has no id.</exception>
    public void CancelPendingNotificationItem(PendingNotification itemToCancel)
    {
        // A null record and a null id both end in the throw; an id of 0 is a value and passes.
        var id = itemToCancel?.Notification.Id
                 ?? throw new ArgumentException("no pending notification with an id to cancel", nameof(itemToCancel));
        GameNotificationsManager.Instance.CancelNotification(id);
        Logger.Log("Cancelled notification with ID \"{0}\"", id);
    }

    public void CancelAllNotifications() => GameNotificationsManager.Instance.CancelAllNotifications();

    protected override void Init()
    {
        service = GameNotificationsManager.Instance;
        StartCoroutine(RegisterChannel());
    }

    protected override void OnEnable()
    {
        // Works whether Init or OnEnable runs first: whichever comes first stores the manager.
        service ??= GameNotificationsManager.Instance;
        service.NotificationDelivered += OnDelivered;
        service.NotificationExpired += OnExpired;
    }

    protected override void OnDisable()
    {
        // Nothing was subscribed if no manager was ever stored, so there is nothing to undo.
        if (service == null)
            return;
        service.NotificationDelivered -= OnDelivered;
        service.NotificationExpired -= OnExpired;
    }

    private IEnumerator RegisterChannel()
    {
        var channel = new NotificationChannel(ChannelId, "推送", "推送")
        {
            Style = NotificationStyle.Popup,
            Privacy = NotificationPrivacy.Public,
            ShowsBadge = true,
            ShowsLights = false,
            Vibrates = true,
            HighPriority = false,
            VibrationPattern = null,
        };
        yield return GameNotificationsManager.Instance.Initialize(channel);
        mInitialized = true;
    }

    private void OnDelivered(PendingNotification record) => StartCoroutine(LogShownNextFrame(record));

    private IEnumerator LogShownNextFrame(PendingNotification record)
    {
        // Puts the log line one frame after the delivery event.
        yield return null;
        Logger.Log("Notification with ID \"{0}\" shown in foreground.", record.Notification.Id);
    }

    private void OnExpired(PendingNotification record) =>
        Logger.Log("Notification with title \"" + record.Notification.Title + "\" expired and was not displayed.");
}
