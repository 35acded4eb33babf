namespace Engine.Platform.Analytics;

/// <summary>The events the analytics client can record by itself.</summary>
[Flags]
public enum AutoTrackEvents
{
    None = 0,
    AppStart = 1,
    AppEnd = 2,
    AppCrash = 16,
    AppInstall = 32,
}
