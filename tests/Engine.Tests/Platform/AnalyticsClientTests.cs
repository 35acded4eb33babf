using Engine.Platform.Analytics;

namespace Engine.Tests.Platform;

[Collection(nameof(AnalyticsClient))]
public sealed class AnalyticsClientTests : IDisposable
{
    public AnalyticsClientTests() => AnalyticsClient.Reset();

    public void Dispose() => AnalyticsClient.Reset();

    [Fact]
    public void EventsBeforeAnyStartAreDropped()
    {
        AnalyticsClient.Track("hotfix", [new("h_step", 1)]);
        AnalyticsClient.EnableAutoTrack(AutoTrackEvents.AppStart);

        Assert.Empty(AnalyticsClient.Events);
        Assert.Equal("", AnalyticsClient.GetDeviceId());
    }

    [Fact]
    public void AutomaticEventsFollowTheMaskAndInstallIsRecordedOnce()
    {
        AnalyticsClient.Start("app-1", "https://receiver.invalid");

        AnalyticsClient.EnableAutoTrack((AutoTrackEvents)35);
        AnalyticsClient.EnableAutoTrack((AutoTrackEvents)35);
        AnalyticsClient.AppEnded();

        Assert.Equal(
            [AnalyticsClient.AppInstallEvent, AnalyticsClient.AppStartEvent, AnalyticsClient.AppStartEvent, AnalyticsClient.AppEndEvent],
            AnalyticsClient.Events.Select(e => e.Name));
        Assert.All(AnalyticsClient.Events, e => Assert.Equal("app-1", e.AppId));
    }

    [Fact]
    public void QuittingTheApplicationRecordsAppEndWhereItIsTracked()
    {
        Engine.Core.EngineLoop.Reset();
        AnalyticsClient.Start("app-1", "https://receiver.invalid");
        AnalyticsClient.EnableAutoTrack(AutoTrackEvents.AppEnd);

        Engine.Platform.Application.Quit();
        Engine.Core.EngineLoop.StepFrames(1);

        Assert.Equal([AnalyticsClient.AppEndEvent], AnalyticsClient.Events.Select(e => e.Name));
        Engine.Core.EngineLoop.Reset();
    }

    [Fact]
    public void NamedEventsKeepTheirPropertiesInOrderAndGoToTheDefaultInstance()
    {
        AnalyticsClient.Start("first", "https://a.invalid");
        AnalyticsClient.Start("second", "https://b.invalid");
        var seen = new List<AnalyticsEvent>();
        AnalyticsClient.Recorded += seen.Add;
        try
        {
            AnalyticsClient.Track("hotfix", [new("game", "Orvane"), new("plat", 4), new("acc", "")]);
            AnalyticsClient.Track("other", null, "second");
            AnalyticsClient.Track("lost", null, "never-started");
        }
        finally
        {
            AnalyticsClient.Recorded -= seen.Add;
        }

        Assert.Equal(2, seen.Count);
        Assert.Equal("first", seen[0].AppId);
        Assert.Equal(["game", "plat", "acc"], seen[0].Properties.Select(p => p.Key));
        Assert.Equal(4, seen[0]["plat"]);
        Assert.Equal("second", seen[1].AppId);
        Assert.Equal(seen, AnalyticsClient.Events);
    }

    [Fact]
    public void DeviceIdIsStableAndLooksLikeAnId()
    {
        AnalyticsClient.Start("app-1", "https://receiver.invalid");
        var id = AnalyticsClient.GetDeviceId();

        Assert.Matches("^[0-9a-f]{32}$", id);
        AnalyticsClient.Reset();
        AnalyticsClient.Start("app-2", "https://receiver.invalid");
        Assert.Equal(id, AnalyticsClient.GetDeviceId());
    }
}
