using Host.Common;

namespace Host.GameLaunch;

/// <summary>
/// Empties the stored bundle folder when the package's set supersedes it. The folder is renamed aside before it is
/// deleted, so an interrupted delete never leaves a partial set under the live name for the bundle manager to use.
/// </summary>
internal static class StoredBundleReset
{
    private const string AsideSuffix = "-Old";

    /// <summary>True when nothing is left under the live name; a copy that could not be deleted aside goes at the next reset.</summary>
    public static bool Clear(string folder)
    {
        var aside = folder.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) + AsideSuffix;
        GameUtility.SafeDeleteDir(aside);
        if (Directory.Exists(folder))
        {
            try
            {
                Directory.Move(folder, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.LogWarning("stored bundle folder {0} could not be moved aside ({1}); deleting it in place", folder, e.Message);
                GameUtility.SafeDeleteDir(folder);
            }
        }
        GameUtility.SafeDeleteDir(aside);
        if (!Directory.Exists(folder))
            return true;
        Logger.LogError("stored bundle folder {0} could not be cleared; the stored manifest is kept so that the next start tries again", folder);
        return false;
    }
}
