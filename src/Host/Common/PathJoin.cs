namespace Host.Common;

/// <summary>The "/"-separated join shared by the path and URL helpers.</summary>
internal static class PathJoin
{
    /// <summary>An empty part gives the other; a later part starting with "/" is absolute and stands alone.</summary>
    public static string Join(string path1, string path2)
    {
        ArgumentNullException.ThrowIfNull(path1);
        ArgumentNullException.ThrowIfNull(path2);
        if (path2.Length == 0)
            return path1;
        if (path1.Length == 0 || path2.StartsWith('/'))
            return path2;
        return path1.EndsWith('/') ? path1 + path2 : path1 + "/" + path2;
    }
}
