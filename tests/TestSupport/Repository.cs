namespace TestSupport;

/// <summary>The checkout these tests were built from.</summary>
public static class Repository
{
    /// <summary>The folder that holds GameHost.slnx, above the tests' output folder.</summary>
    public static string Root { get; } = Find();

    /// <summary>The demo content folder.</summary>
    public static string Game => Path.Combine(Root, "game");

    /// <summary>Copies the demo content into <paramref name="target"/> (made as needed), for a test to change; returns the target.</summary>
    public static string CopyGame(string target)
    {
        foreach (var file in Directory.EnumerateFiles(Game, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(Game, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        return target;
    }

    private static string Find()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "GameHost.slnx")))
            root = root.Parent;
        return root?.FullName
            ?? throw new InvalidOperationException("The repository root (GameHost.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
