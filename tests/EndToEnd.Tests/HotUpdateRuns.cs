namespace EndToEnd.Tests;

/// <summary>The two starts of a hot update, whoever serves the files: the first updates to version 2, the second keeps it.</summary>
internal static class HotUpdateRuns
{
    // Enough frames at the player's real frame rate for the check, the downloads and the restart on loopback.
    private const string Frames = "240";

    /// <summary>Runs the version-1 player twice on one new data folder and answers what each run printed.</summary>
    public static (string First, string Second) UpdateThenStartFromStore(HotUpdateServer setup)
    {
        var data = setup.NewDataFolder();

        var (exitCode, first) = PlayerProcess.Run("--headless", "--frames", Frames, "--package", setup.PackageDir, "--data", data);

        Assert.True(exitCode == 0, first);
        Assert.Contains("channelName = GP", first);
        Assert.Contains("通过下载的列表文件判断是否强更:False,是否热更:True", first);
        Assert.Contains("Finish downloading file : ", first);
        Assert.Contains("UpdateFinish use ", first);
        Assert.Contains("[game] " + HotUpdateServer.Version2Line, first);
        Assert.DoesNotContain("[game] Main.Start\n", first.ReplaceLineEndings("\n"));
        Assert.DoesNotContain("[Error]", first);
        Assert.Contains("\"version\":\"1.0.1\"", File.ReadAllText(Path.Combine(data, "AssetBundles", "manifest.bytes")));
        Assert.Contains("updates: channel 3 ", setup.ServerLog);

        var (secondExit, second) = PlayerProcess.Run("--headless", "--frames", Frames, "--package", setup.PackageDir, "--data", data);

        Assert.True(secondExit == 0, second);
        Assert.Contains("通过下载的列表文件判断是否强更:False,是否热更:False", second);
        Assert.DoesNotContain("Finish downloading file", second);
        Assert.Contains("[game] " + HotUpdateServer.Version2Line, second);
        Assert.DoesNotContain("[Error]", second);
        return (first, second);
    }
}
