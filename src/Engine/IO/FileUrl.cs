namespace Engine.IO;

/// <summary>File URLs of local paths, escaped so that every folder name reads back as itself.</summary>
public static class FileUrl
{
    // What an escaped segment keeps as it is, and the separator between segments.
    private static readonly System.Buffers.SearchValues<char> Unescaped =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-._~/");

    /// <summary>
    /// The "file://" URL of the absolute <paramref name="path"/>: each path segment escaped on its own, so that a
    /// folder whose name holds "#", "?", "%" or a space is not cut at a fragment or query, nor unescaped into
    /// another name, when the URL is read back (<see cref="Uri.LocalPath"/>). A Windows drive ("C:") stays as it is.
    /// </summary>
    public static string FromPath(string path)
    {
        if (Path.DirectorySeparatorChar == '\\')
            path = path.Replace('\\', '/');
        // Asked for every bundle load: a path with nothing to escape is its own URL, without cutting it up.
        if (!path.AsSpan().ContainsAnyExcept(Unescaped))
            return "file://" + (path.StartsWith('/') ? path : "/" + path);
        var segments = path.Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            var isDrive = i == 0 && segments[i] is [_, ':'] && char.IsAsciiLetter(segments[i][0]);
            if (!isDrive)
                segments[i] = Uri.EscapeDataString(segments[i]);
        }
        var joined = string.Join('/', segments);
        return "file://" + (joined.StartsWith('/') ? joined : "/" + joined);
    }
}
