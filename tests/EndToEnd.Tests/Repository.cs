namespace EndToEnd.Tests;

/// <summary>The checkout these tests were built from.</summary>
internal static class Repository
{
    /// <summary>The folder that holds GameHost.slnx, above the tests' output folder.</summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "GameHost.slnx")))
            root = root.Parent;
        return root?.FullName
            ?? throw new InvalidOperationException("The repository root (GameHost.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
