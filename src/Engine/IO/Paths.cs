namespace Engine.IO;

/// <summary>
/// The two data folders: the read-only package data shipped with the program and the writable per-user folder.
/// Both are settable (the player from its command line, tests to temporary folders).
/// </summary>
public static class Paths
{
    private const string AppFolderName = "GameHost";

    private static string? packageDataPath;
    private static string? writableDataPath;

    /// <summary>Read-only package data; by default "PackageData" beside the program.</summary>
    public static string PackageDataPath
    {
        get => packageDataPath ??= Path.Combine(AppContext.BaseDirectory, "PackageData");
        set => packageDataPath = Path.GetFullPath(value);
    }

    /// <summary>Writable data; by default the per-user data folder ($XDG_DATA_HOME or ~/.local/share) joined with the app name.</summary>
    public static string WritableDataPath
    {
        get => writableDataPath ??= DefaultWritablePath();
        set => writableDataPath = Path.GetFullPath(value);
    }

    internal static void Reset()
    {
        packageDataPath = null;
        writableDataPath = null;
    }

    private static string DefaultWritablePath()
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Path.GetTempPath(), Environment.UserName);
        return Path.Combine(root, AppFolderName);
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="folder"/>, or null when it would lie outside
    /// it or is no path at all (a NUL character, say). Checked on the resolved full path, so no spelling of ".." and
    /// no rooted name leaves the folder. Never throws: outside names reach it unchecked.
    /// </summary>
    public static string? Inside(string? folder, string? relative)
    {
        if (string.IsNullOrEmpty(folder) || relative == null)
            return null;
        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            var full = Path.GetFullPath(Path.Combine(root, relative));
            return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return null;
        }
    }
}
