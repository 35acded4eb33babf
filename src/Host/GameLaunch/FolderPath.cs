using Engine.IO;
using Host.Common;

namespace Host.GameLaunch;

/// <summary>The updater's folders, and where a relative path from a manifest lands, checked on the resolved full path.</summary>
internal static class FolderPath
{
    /// <summary>Downloads wait here until they are verified and installed; what is valid here survives an interrupted run.</summary>
    public static string UpdateCache => GameUtility.CombinePath(Paths.WritableDataPath, "AssetBundles-Cache");

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="folder"/>, or null when it would lie outside it.</summary>
    public static string? Inside(string folder, string relative)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
