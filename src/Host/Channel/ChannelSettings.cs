using System.Collections.Concurrent;
using Engine.Json;

namespace GameChannel;

/// <summary>
/// A channel's ids, hosts and store pages, from its settings file "Settings/{name}.json" built into the host.
/// The files hold development values (see their "_note"); a release build puts the publisher's values there.
/// </summary>
public sealed class ChannelSettings
{
    private static readonly ConcurrentDictionary<string, ChannelSettings> Loaded = new(StringComparer.Ordinal);

    private readonly OrderedDictionary<string, object?> values;

    private ChannelSettings(string name, OrderedDictionary<string, object?> values)
    {
        Name = name;
        this.values = values;
    }

    public string Name { get; }

    /// <summary>The start-up (update-list) server address.</summary>
    public string StartUpUrl => Text("startUpUrl");

    public string ResourceUrl => Text("resourceUrl");

    public string ManifestUrl => Text("manifestUrl");

    /// <summary>Host of the build archive that keeps the app packages.</summary>
    public string ArchiveHost => Text("archiveHost");

    /// <summary>Host of the Google Play store.</summary>
    public string GooglePlayHost => Text("googlePlayHost");

    /// <summary>The store's page of the game, a whole https address.</summary>
    public string StorePage => Text("storePage");

    public string CrashReporterAppId => Text("crashReporterAppId");

    public string AnalyticsAppId => Text("analyticsAppId");

    public string AnalyticsServerUrl => Text("analyticsServerUrl");

    public string AppleDeveloperTeamId => Text("appleDeveloperTeamId");

    public string ProvisioningProfile => Text("provisioningProfile");

    public string[] UrlSchemes =>
        values.GetValueOrDefault("urlSchemes") is List<object?> list ? list.OfType<string>().ToArray() : [];

    /// <summary>A host name without scheme that is no server at all.</summary>
    public string PlaceholderHost => Text("placeholderHost");

    /// <summary>The settings of one channel, read once.</summary>
    /// <exception cref="InvalidDataException">The file is missing or is not a JSON object.</exception>
    public static ChannelSettings For(string name) => Loaded.GetOrAdd(name, Load);

    private string Text(string key) =>
        values.GetValueOrDefault(key) as string
        ?? throw new InvalidDataException($"channel settings {Name}: \"{key}\" is missing or not a string");

    private static ChannelSettings Load(string name)
    {
        var resource = $"ChannelSettings.{name}.json";
        using var stream = typeof(ChannelSettings).Assembly.GetManifestResourceStream(resource)
                           ?? throw new InvalidDataException($"no channel settings file {resource}");
        using var reader = new StreamReader(stream);
        var values = JsonReader.ParseObject(reader.ReadToEnd())
                     ?? throw new InvalidDataException($"channel settings {resource} is not a JSON object");
        return new ChannelSettings(name, values);
    }
}
