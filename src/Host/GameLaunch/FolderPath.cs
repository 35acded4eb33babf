using Engine.IO;
using Host.Common;

namespace Host.GameLaunch;

/// <summary>The updater's folders.</summary>
internal static class FolderPath
{
    /// <summary>Downloads wait here until they are verified and installed; what is valid here survives an interrupted run.</summary>
    public static string UpdateCache => GameUtility.CombinePath(Paths.WritableDataPath, "AssetBundles-Cache");
}
