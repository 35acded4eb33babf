using Engine.Platform.Notifications;

namespace Engine.Tests.Platform;

public class LocalNotificationServiceTests
{
    private static readonly DateTime Start = new(2026, 12, 26, 9, 0, 0, DateTimeKind.Local);
    private DateTime now = Start;

    private LocalNotificationService Initialised()
    {
        var service = new LocalNotificationService { Clock = () => now };
        var steps = service.Initialize([new NotificationChannel("c0", "name", "description")]);
        Assert.False(service.Initialized);
        while (steps.MoveNext())
        {
        }
        Assert.True(service.Initialized);
        return service;
    }

    private static GameNotification Note(LocalNotificationService service, DateTime at, string title = "t")
    {
        var n = service.CreateNotification();
        n.Title = title;
        n.Group = "c0";
        n.DeliveryTime = at;
        return n;
    }

    [Fact]
    public void NothingCanBeCreatedOrScheduledBeforeInitialisationFinishes()
    {
        var service = new LocalNotificationService();
        Assert.Throws<InvalidOperationException>(() => service.CreateNotification());

        var steps = service.Initialize([new NotificationChannel("c0", "n", "d")]);
        Assert.Throws<InvalidOperationException>(() => service.ScheduleNotification(new GameNotification { Group = "c0", DeliveryTime = Start }));
        steps.MoveNext();
        steps.MoveNext();
        Assert.NotNull(service.CreateNotification());
    }

    [Fact]
    public void IdsAreGivenWhenMissingAndAReusedIdReplacesThePendingOne()
    {
        var service = Initialised();
        var first = service.ScheduleNotification(Note(service, Start.AddMinutes(1)));
        var second = service.ScheduleNotification(Note(service, Start.AddMinutes(2)));
        var fixedId = Note(service, Start.AddMinutes(3));
        fixedId.Id = 2;
        service.ScheduleNotification(fixedId);

        Assert.Equal(1, first.Notification.Id);
        Assert.Equal(2, second.Notification.Id);
        Assert.Equal([1, 2], service.Pending.Select(p => p.Notification.Id!.Value));
        Assert.Same(fixedId, service.Pending[1].Notification);
    }

    [Fact]
    public void BadNotificationsAreRefused()
    {
        var service = Initialised();
        var noTime = Note(service, Start);
        noTime.DeliveryTime = null;
        var unknownChannel = Note(service, Start);
        unknownChannel.Group = "nope";

        Assert.Throws<ArgumentException>(() => service.ScheduleNotification(noTime));
        Assert.Throws<ArgumentException>(() => service.ScheduleNotification(unknownChannel));
        Assert.Empty(service.Pending);
    }

    [Fact]
    public void DueNotificationsAreDeliveredAtTheTickInSchedulingOrderAndCancelledOnesNever()
    {
        var service = Initialised();
        var delivered = new List<string?>();
        service.NotificationDelivered += p => delivered.Add(p.Notification.Title);
        service.ScheduleNotification(Note(service, Start.AddSeconds(10), "b"));
        service.ScheduleNotification(Note(service, Start.AddSeconds(5), "a"));
        var cancelled = service.ScheduleNotification(Note(service, Start.AddSeconds(5), "x"));
        service.ScheduleNotification(Note(service, Start.AddSeconds(60), "later"));
        service.CancelNotification(cancelled.Notification.Id!.Value);

        service.Tick();
        Assert.Empty(delivered);
        now = Start.AddSeconds(10);
        service.Tick();
        Assert.Equal(["b", "a"], delivered);

        service.CancelAllNotifications();
        now = Start.AddHours(1);
        service.Tick();
        Assert.Equal(2, delivered.Count);
    }

    [Fact]
    public void ComingBackFromTheBackgroundExpiresMissedNotificationsUnlessTheyReschedule()
    {
        var service = Initialised();
        var delivered = new List<string?>();
        var expired = new List<string?>();
        service.NotificationDelivered += p => delivered.Add(p.Notification.Title);
        service.NotificationExpired += p => expired.Add(p.Notification.Title);
        service.ScheduleNotification(Note(service, Start.AddSeconds(5), "missed"));
        service.ScheduleNotification(Note(service, Start.AddSeconds(5), "again")).Reschedule = true;
        service.ScheduleNotification(Note(service, Start.AddHours(2), "future"));

        service.SetPaused(true);
        now = Start.AddHours(1);
        service.Tick();
        Assert.Empty(delivered);
        service.SetPaused(false);
        Assert.Equal(["missed"], expired);
        service.Tick();

        Assert.Equal(["again"], delivered);
        Assert.Equal(["future"], service.Pending.Select(p => p.Notification.Title));
    }
}
