using System.Collections;

namespace Engine.Platform.Notifications;

/// <summary>
/// Local notifications while the program runs: channels, scheduling with ids, cancelling one or all, and the
/// delivered and expired events. The owner calls <see cref="Tick"/> once per frame and <see cref="SetPaused"/>
/// when the app goes to and returns from the background; both raise the events on the calling (main) thread.
/// Pending notifications live as long as the service.
/// </summary>
public sealed class LocalNotificationService
{
    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private readonly List<PendingNotification> pending = [];
    private bool paused;
    private int nextId = 1;

    /// <summary>The local time now; tests set it from the virtual clock.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>True once <see cref="Initialize"/> has finished.</summary>
    public bool Initialized { get; private set; }

    /// <summary>A pending notification was shown while the app was in the foreground.</summary>
    public event Action<PendingNotification>? NotificationDelivered;

    /// <summary>A pending notification's time passed while the app was away and it is not shown again.</summary>
    public event Action<PendingNotification>? NotificationExpired;

    /// <summary>Registers the channels; a step sequence that finishes on the next frame.</summary>
    public IEnumerator Initialize(IEnumerable<NotificationChannel> channelsToRegister)
    {
        ArgumentNullException.ThrowIfNull(channelsToRegister);
        foreach (var channel in channelsToRegister)
        {
            ArgumentException.ThrowIfNullOrEmpty(channel?.Id, "channel id");
            channels[channel.Id] = channel;
        }
        return FinishNextFrame();
    }

    /// <summary>The registered channel of that id, or null.</summary>
    public NotificationChannel? GetChannel(string id) => channels.GetValueOrDefault(id);

    /// <summary>An empty notification.</summary>
    /// <exception cref="InvalidOperationException">Before <see cref="Initialize"/> has finished.</exception>
    public GameNotification CreateNotification()
    {
        if (!Initialized)
            throw new InvalidOperationException("Must call Initialize() first and wait for it to finish.");
        return new GameNotification();
    }

    /// <summary>Schedules a notification; one already pending under the same id is replaced.</summary>
    /// <exception cref="ArgumentException">No delivery time, or a group that names no registered channel.</exception>
    public PendingNotification ScheduleNotification(GameNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!Initialized)
            throw new InvalidOperationException("Must call Initialize() first and wait for it to finish.");
        if (notification.DeliveryTime == null)
            throw new ArgumentException("a notification needs a delivery time", nameof(notification));
        if (notification.Group == null || !channels.ContainsKey(notification.Group))
            throw new ArgumentException($"no notification channel \"{notification.Group}\"", nameof(notification));
        notification.Id ??= NewId();
        pending.RemoveAll(p => p.Notification.Id == notification.Id);
        var record = new PendingNotification(notification);
        pending.Add(record);
        return record;
    }

    /// <summary>The notifications not yet shown, in scheduling order.</summary>
    public IReadOnlyList<PendingNotification> Pending => pending.ToArray();

    public void CancelNotification(int id) => pending.RemoveAll(p => p.Notification.Id == id);

    public void CancelAllNotifications() => pending.Clear();

    /// <summary>Shows the notifications that have come due, unless the app is in the background.</summary>
    public void Tick()
    {
        if (paused)
            return;
        var now = Clock();
        foreach (var record in pending.Where(p => p.Notification.DeliveryTime <= now).ToArray())
        {
            pending.Remove(record);
            NotificationDelivered?.Invoke(record);
        }
    }

    /// <summary>
    /// The app goes to the background (true) or returns (false). On return, each notification that came due while
    /// away expires, unless it asked to be rescheduled: then it stays and is shown at the next tick.
    /// </summary>
    public void SetPaused(bool isPaused)
    {
        if (paused == isPaused)
            return;
        paused = isPaused;
        if (paused)
            return;
        var now = Clock();
        foreach (var record in pending.Where(p => p.Notification.DeliveryTime <= now && !p.Reschedule).ToArray())
        {
            pending.Remove(record);
            NotificationExpired?.Invoke(record);
        }
    }

    private int NewId()
    {
        while (pending.Any(p => p.Notification.Id == nextId))
            nextId++;
        return nextId++;
    }

    private IEnumerator FinishNextFrame()
    {
        yield return null;
        Initialized = true;
    }
}
