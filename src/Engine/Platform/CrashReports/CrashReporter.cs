namespace Engine.Platform.CrashReports;

/// <summary>
/// The crash reporter as this machine has it: it takes note of its initialisation and of nothing else; no report
/// leaves the machine.
/// </summary>
public static class CrashReporter
{
    private static readonly object Gate = new();
    private static readonly List<string> Initialisations = [];

    /// <summary>The application id of the last initialisation, or null.</summary>
    public static string? AppId
    {
        get
        {
            lock (Gate)
                return Initialisations.Count == 0 ? null : Initialisations[^1];
        }
    }

    /// <summary>Every initialisation's application id, in order.</summary>
    public static IReadOnlyList<string> InitialisedWith
    {
        get
        {
            lock (Gate)
                return Initialisations.ToArray();
        }
    }

    public static void Init(string appId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        lock (Gate)
            Initialisations.Add(appId);
    }

    /// <summary>Forgets every initialisation (tests).</summary>
    public static void Reset()
    {
        lock (Gate)
            Initialisations.Clear();
    }
}
