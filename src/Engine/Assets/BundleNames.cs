namespace Engine.Assets;

/// <summary>
/// How a package path becomes a bundle file name: spaces removed, every "." turned into "_", the suffix
/// ".assetbundle" appended, all in lower case. The bundle builder and the host's path rules share it.
/// </summary>
public static class BundleNames
{
    public const string Suffix = ".assetbundle";

    public static string FromPackagePath(string packagePath) =>
        (packagePath.Replace(" ", "", StringComparison.Ordinal).Replace('.', '_') + Suffix).ToLowerInvariant();

    /// <summary>
    /// A bundle name that stays inside its "AssetBundles" folder: relative, "/"-separated, without empty,
    /// "." or ".." segments, backslashes, colons or control characters.
    /// </summary>
    public static bool IsSafeRelativeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.Contains(':') || name.Any(char.IsControl))
            return false;
        foreach (var segment in name.Split('/'))
        {
            if (segment is "" or "." or "..")
                return false;
        }

        return true;
    }
}
