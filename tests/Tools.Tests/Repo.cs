namespace Tools.Tests;

/// <summary>Files of the repository the tests run from (the demo content).</summary>
public static class Repo
{
    public static string Root { get; } = FindRoot(AppContext.BaseDirectory);

    public static string Game => Path.Combine(Root, "game");

    private static string FindRoot(string folder) =>
        File.Exists(Path.Combine(folder, "GameHost.slnx")) ? folder : FindRoot(Path.GetDirectoryName(folder) ?? throw new DirectoryNotFoundException("no GameHost.slnx above the tests"));
}
