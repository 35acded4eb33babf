using System.Security.Cryptography;
using System.Text;
using Engine.Core;

namespace Engine.Platform.Analytics;

/// <summary>
/// The analytics client as this machine has it: instances are started with an application id and a receiver
/// address, can record app start, end and install by themselves, and take named events with ordered properties.
/// Events stay on this machine: they go to <see cref="Events"/> and <see cref="Recorded"/>, nowhere else.
/// The first instance started is the default one, addressed by an empty application id. Events for an instance
/// that was never started are dropped.
/// </summary>
public static class AnalyticsClient
{
    public const string AppStartEvent = "app_start";
    public const string AppEndEvent = "app_end";
    public const string AppInstallEvent = "app_install";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Instance> Instances = new(StringComparer.Ordinal);
    private static readonly List<AnalyticsEvent> Sink = [];
    private static string? defaultAppId;

    /// <summary>Raised for every recorded event, on the recording thread.</summary>
    public static event Action<AnalyticsEvent>? Recorded;

    /// <summary>Every event recorded since the last <see cref="Reset"/>, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (Gate)
                return Sink.ToArray();
        }
    }

    /// <summary>Starts an instance; a second start of the same id only changes its receiver address.</summary>
    public static void Start(string appId, string serverUrl)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        ArgumentNullException.ThrowIfNull(serverUrl);
        lock (Gate)
        {
            if (Instances.TryGetValue(appId, out var existing))
                existing.ServerUrl = serverUrl;
            else
                Instances[appId] = new Instance(serverUrl);
            defaultAppId ??= appId;
        }
    }

    /// <summary>The receiver address of a started instance, or null.</summary>
    public static string? GetServerUrl(string appId = "")
    {
        lock (Gate)
            return Resolve(appId)?.Value.ServerUrl;
    }

    /// <summary>
    /// Lets the instance record the chosen events by itself: app start and install at once (install only on the
    /// first call for the instance), app end when <see cref="AppEnded"/> is called.
    /// </summary>
    public static void EnableAutoTrack(AutoTrackEvents events, IReadOnlyDictionary<string, object?>? properties = null, string appId = "")
    {
        var extra = properties?.ToList() ?? [];
        List<AnalyticsEvent> now = [];
        lock (Gate)
        {
            if (Resolve(appId) is not { Id: var id, Value: var instance })
                return;
            instance.AutoTrack = events;
            instance.AutoProperties = extra;
            if (events.HasFlag(AutoTrackEvents.AppInstall) && !instance.InstallRecorded)
            {
                instance.InstallRecorded = true;
                now.Add(new AnalyticsEvent(id, AppInstallEvent, extra));
            }
            if (events.HasFlag(AutoTrackEvents.AppStart))
                now.Add(new AnalyticsEvent(id, AppStartEvent, extra));
        }
        foreach (var e in now)
            Publish(e);
    }

    /// <summary>The player's app is ending: instances that track app end record it.</summary>
    public static void AppEnded()
    {
        List<AnalyticsEvent> now = [];
        lock (Gate)
        {
            foreach (var (id, instance) in Instances)
            {
                if (instance.AutoTrack.HasFlag(AutoTrackEvents.AppEnd))
                    now.Add(new AnalyticsEvent(id, AppEndEvent, instance.AutoProperties));
            }
        }
        foreach (var e in now)
            Publish(e);
    }

    /// <summary>Records a named event with its properties in the order given; dropped when the instance was never started.</summary>
    public static void Track(string eventName, IEnumerable<KeyValuePair<string, object?>>? properties, string appId = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        AnalyticsEvent e;
        lock (Gate)
        {
            if (Resolve(appId) is not { Id: var id })
                return;
            e = new AnalyticsEvent(id, eventName, properties?.ToList() ?? []);
        }
        Publish(e);
    }

    /// <summary>The client's own id of this device: the same on every run on this machine ("" when not started).</summary>
    public static string GetDeviceId(string appId = "")
    {
        lock (Gate)
        {
            if (Resolve(appId) == null)
                return "";
        }
        var seed = Encoding.UTF8.GetBytes("analytics:" + Environment.MachineName + ":" + Environment.UserName);
        return Convert.ToHexStringLower(SHA256.HashData(seed))[..32];
    }

    /// <summary>Stops every instance and empties the sink (tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Instances.Clear();
            Sink.Clear();
            defaultAppId = null;
        }
    }

    private static (string Id, Instance Value)? Resolve(string appId)
    {
        var id = string.IsNullOrEmpty(appId) ? defaultAppId : appId;
        return id != null && Instances.TryGetValue(id, out var instance) ? (id, instance) : null;
    }

    private static void Publish(AnalyticsEvent e)
    {
        lock (Gate)
            Sink.Add(e);
        try
        {
            Recorded?.Invoke(e);
        }
        catch (Exception failure)
        {
            Debug.LogException(failure);
        }
    }

    private sealed class Instance(string serverUrl)
    {
        public string ServerUrl { get; set; } = serverUrl;

        public AutoTrackEvents AutoTrack { get; set; }

        public IReadOnlyList<KeyValuePair<string, object?>> AutoProperties { get; set; } = [];

        public bool InstallRecorded { get; set; }
    }
}
