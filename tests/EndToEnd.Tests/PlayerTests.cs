namespace EndToEnd.Tests;

public sealed class PlayerTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("player-data-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void The_headless_player_runs_the_requested_frames_and_exits_cleanly()
    {
        var (exitCode, output) = PlayerProcess.Run("--headless", "--frames", "5", "--data", data);

        Assert.True(exitCode == 0, output);
        Assert.DoesNotContain("Exception", output);
    }

    [DisplayFact]
    public void The_windowed_player_opens_its_window_runs_the_requested_frames_and_exits_cleanly()
    {
        var (exitCode, output) = PlayerProcess.Run("--frames", "5", "--data", data);

        Assert.True(exitCode == 0, output);
        Assert.DoesNotContain("Exception", output);
        Assert.DoesNotContain("GLFW", output);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--bogus")]
    public void A_wrong_command_line_is_refused_with_the_usage(params string[] args)
    {
        var (exitCode, output) = PlayerProcess.Run(args);

        Assert.Equal(2, exitCode);
        Assert.Contains("usage: Player", output);
    }
}
