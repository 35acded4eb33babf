using System.Buffers;
namespace Host.Common;

/// <summary>
/// Writes that survive a crash: the content goes to a temporary file beside the target, is flushed to disk and is
/// renamed into place, so a reader sees either the old file or the whole new one.
/// </summary>
internal static class AtomicFile
{
    private const int TagLength = 12;
    private const string TempSuffix = ".tmp";
    private static readonly SearchValues<char> TagDigits = SearchValues.Create("0123456789abcdef");

    /// <summary>Whether <paramref name="fileName"/> is the name of a temporary file of <see cref="Write"/>, left by a write cut short.</summary>
    public static bool IsTemporaryName(string fileName)
    {
        if (fileName.Length < 1 + 1 + 1 + TagLength + TempSuffix.Length || fileName[0] != '.' || !fileName.EndsWith(TempSuffix, StringComparison.Ordinal))
            return false;
        var tag = fileName.AsSpan(fileName.Length - TempSuffix.Length - TagLength, TagLength);
        return fileName[fileName.Length - TempSuffix.Length - TagLength - 1] == '.' && !tag.ContainsAnyExcept(TagDigits);
    }

    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new IOException($"no folder holds {path}");
        var temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..TagLength] + TempSuffix);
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
