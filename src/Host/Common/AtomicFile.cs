namespace Host.Common;

/// <summary>
/// Writes that survive a crash: the content goes to a temporary file beside the target, is flushed to disk and is
/// renamed into place, so a reader sees either the old file or the whole new one.
/// </summary>
internal static class AtomicFile
{
    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new IOException($"no folder holds {path}");
        var temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(true);
            }
            ClearReadOnly(full);
            File.Move(temp, full, true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void Copy(string fromFile, string toFile) => Write(toFile, target =>
    {
        using var source = new FileStream(fromFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        source.CopyTo(target, 1 << 20);
    });

    /// <summary>Clears a read-only mark before the file is replaced, moved or deleted; a link's target is left alone.</summary>
    public static void ClearReadOnly(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.LinkTarget == null && info.IsReadOnly)
            info.IsReadOnly = false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file stays behind; the caller reports the failed write itself.
        }
    }
}
