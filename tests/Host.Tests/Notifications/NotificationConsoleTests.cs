/*
 * Tests the notification console together with the manager and platform service behind it, using a
 * clock the test controls. The engine loop is reset around each test, and Ready steps it until the
 * game's channel is registered, since sending fails before that. Delivery depends on both the
 * clock and the frames: a test moves now forward, steps the loop and reads the outcome from the
 * captured log.
 */
using Engine.Core;
using Engine.Platform;
using Notifications;
using Host.Tests.Channel;

namespace Host.Tests.Notifications;

[Collection(ChannelCollection.Name)]
public sealed class NotificationConsoleTests : IDisposable
{
    /// <summary>
    /// The time of day shows up in expected log texts: 21:05:09 plus 30 minutes is the 21:35:09 of
    /// the queued message.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 26, 21, 5, 9, DateTimeKind.Local);
    private readonly LogCapture log;
    /// <summary>
    /// The service reads this field through the clock lambda set in Ready, so assigning it moves
    /// the time for the service at once.
    /// </summary>
    private DateTime now = Start;

    public NotificationConsoleTests()
    {
        // The reset comes before the capture starts, and in Dispose after it has ended, so records
        // written by a reset do not reach the test's log.
        EngineLoop.Reset();
        log = new LogCapture();
    }

    public void Dispose()
    {
        log.Dispose();
        EngineLoop.Reset();
    }

    private NotificationConsole Ready()
    {
        var console = NotificationConsole.Instance;
        GameNotificationsManager.Instance.Service.Clock = () => now;
        // Registration of the channel needs two frames; the clock is already replaced by then, so
        // the service does not fall back on the real time.
        EngineLoop.StepFrames(2);
        Assert.True(console.Initialized());
        return console;
    }

    [Fact]
    public void SendingBeforeTheChannelIsRegisteredFailsAndInitializedTellsWhenItMay()
    {
        // Does not use Ready, because the state before the two frames is what is being tested.
        var console = NotificationConsole.Instance;

        Assert.False(console.Initialized());
        Assert.Throws<InvalidOperationException>(() => console.SendNotification("t", "b", Start.AddMinutes(1)));
        EngineLoop.StepFrames(2);
        Assert.True(console.Initialized());
        Assert.NotNull(console.SendNotification("t", "b", Start.AddMinutes(1)));
    }

    [Fact]
    public void TheGamesChannelIsRegisteredWithItsSettings()
    {
        Ready();

        var channel = GameNotificationsManager.Instance.Service.GetChannel(NotificationConsole.ChannelId);
        Assert.NotNull(channel);
        Assert.Equal(("推送", "推送"), (channel.Name, channel.Description));
        Assert.Equal(Engine.Platform.Notifications.NotificationStyle.Popup, channel.Style);
        Assert.Equal(Engine.Platform.Notifications.NotificationPrivacy.Public, channel.Privacy);
        Assert.True(channel.ShowsBadge && channel.Vibrates);
        Assert.False(channel.ShowsLights || channel.HighPriority);
        Assert.Null(channel.VibrationPattern);
        Assert.Equal("Boot", GameNotificationsManager.Instance.Transform.Parent?.GameObject.Name);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void WithoutAChannelIdOrBadgeANotificationGoesToTheGamesChannelAndSetsNoBadge(string? channelId)
    {
        var console = Ready();

        // Null and an empty channel id have to lead to the same group, and a badge that is not
        // given has to stay null and not become 0.
        var pending = console.SendNotification("Energy", "Full", Start.AddMinutes(30), channelId: channelId, smallIcon: "icon_0");

        Assert.NotNull(pending);
        Assert.Equal("game_channel_0", pending.Notification.Group);
        Assert.Null(pending.Notification.BadgeNumber);
        Assert.False(pending.Reschedule);
        Assert.Equal("icon_0", pending.Notification.SmallIcon);
        Assert.Contains($"Queued event with ID \"{pending.Notification.Id}\" at time 21:35:09", log.Infos);
    }

    [Fact]
    public void BadgeAndRescheduleAreSetWhenGiven()
    {
        var console = Ready();

        var pending = console.SendNotification("t", "b", Start.AddHours(1), badgeNumber: 3, reschedule: true);

        Assert.Equal(3, pending!.Notification.BadgeNumber);
        Assert.True(pending.Reschedule);
    }

    [Fact]
    public void ADeliveredNotificationIsLoggedOneFrameAfterItIsShown()
    {
        var console = Ready();
        var pending = console.SendNotification("t", "b", Start.AddSeconds(10))!;
        var shown = $"Notification with ID \"{pending.Notification.Id}\" shown in foreground.";

        EngineLoop.StepFrames(1);
        // The clock now equals the delivery time exactly, which is enough for delivery in the next
        // frame. The log entry follows one frame later, so it is absent after the first step and
        // present after the second.
        now = Start.AddSeconds(10);
        EngineLoop.StepFrames(1);
        Assert.DoesNotContain(shown, log.Infos);
        EngineLoop.StepFrames(1);

        Assert.Single(log.Infos, shown);
    }

    [Fact]
    public void CancelledNotificationsAreNeverShown()
    {
        var console = Ready();
        var one = console.SendNotification("one", "b", Start.AddSeconds(5))!;
        console.SendNotification("two", "b", Start.AddSeconds(5));
        console.SendNotification("three", "b", Start.AddSeconds(6));

        console.CancelPendingNotificationItem(one);
        Assert.Contains($"Cancelled notification with ID \"{one.Notification.Id}\"", log.Infos);
        Assert.Equal(2, GameNotificationsManager.Instance.Service.Pending.Count);
        console.CancelAllNotifications();
        // The clock passes the delivery times of all three, and three frames leave room for both
        // the delivery and the log entry that comes a frame after it.
        now = Start.AddMinutes(1);
        EngineLoop.StepFrames(3);

        Assert.DoesNotContain(log.Infos, t => t.Contains("shown in foreground"));
    }

    [Fact]
    public void CancellingWithoutARecordOrAnIdIsAnErrorForTheScript()
    {
        var console = Ready();

        // Assert.Throws wants this exact type, so a derived exception such as
        // ArgumentNullException would fail the test.
        Assert.Throws<ArgumentException>(() => console.CancelPendingNotificationItem(null!));
    }

    [Fact]
    public void ANotificationMissedInTheBackgroundExpiresWithItsTitle()
    {
        var console = Ready();
        // The braces in the title show that it is logged as plain text; used as a format string,
        // it would lose its {0} or throw.
        console.SendNotification("Come {0} back", "b", Start.AddSeconds(5));

        Application.SetPaused(true);
        // The delivery time passes while the application is paused, and a frame runs in that
        // state. Resuming then reports the notification as expired.
        now = Start.AddHours(1);
        EngineLoop.StepFrames(1);
        Application.SetPaused(false);

        Assert.Contains("Notification with title \"Come {0} back\" expired and was not displayed.", log.Infos);
    }
}
