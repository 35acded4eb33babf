namespace BundleBuilder;

/// <summary>
/// Brings a folder to exactly a given set of files: a file is written only when its bytes differ, and files the
/// set does not name are removed (only those <paramref name="owned"/> accepts), so a rebuild of unchanged
/// content touches nothing.
/// </summary>
public sealed class OutputFolder(string root, Func<string, bool> owned)
{
    private readonly string root = Path.GetFullPath(root);
    private readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public void Add(string relativePath, byte[] bytes)
    {
        if (!Engine.Assets.BundleNames.IsSafeRelativeName(relativePath))
            throw new BuildException($"output name '{relativePath}' would leave {root}");
        if (!files.TryAdd(relativePath, bytes))
            throw new BuildException($"two outputs named {relativePath}");
    }

    public (int Written, int Removed) Commit()
    {
        var written = 0;
        foreach (var (relative, bytes) in files)
        {
            var path = Path.Combine(root, relative);
            if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, true);
            written++;
        }

        var removed = 0;
        if (Directory.Exists(root))
        {
            foreach (var path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToList())
            {
                var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
                if (!files.ContainsKey(relative) && owned(relative))
                {
                    File.Delete(path);
                    removed++;
                }
            }

            foreach (var folder in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories)
                         .OrderByDescending(f => f.Length).ToList())
            {
                if (!Directory.EnumerateFileSystemEntries(folder).Any())
                    Directory.Delete(folder);
            }
        }

        return (written, removed);
    }
}
