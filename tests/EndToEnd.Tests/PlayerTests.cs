/*
 * Runs the built player as a separate process and judges it from outside, by its exit code, its
 * printed text and the files it leaves. The expected codes are 0 for a finished run, 1 when there
 * is no screen to capture or no display to open a window on, and 2 for a refused command line. The
 * display tests pick or build a DISPLAY that fails in one particular way, start the player against
 * it through PlayerProcess, and pass the result to AssertNoDisplay with the reason expected for
 * that failure.
 */
using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests;

public sealed class PlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a data folder.
    /// </summary>
    private readonly TempFolder data = new("player-data-");

    public void Dispose() => data.Dispose();

    [Fact]
    public void TheHeadlessPlayerRunsTheRequestedFramesAndExitsCleanly()
    {
        var (exitCode, output) = PlayerProcess.Run("--headless", "--frames", "5", "--data", data.Path);

        // True with a message rather than Equal, so that a failure shows what the player printed.
        Assert.True(exitCode == 0, output);
        Assert.DoesNotContain("Exception", output);
    }

    [Fact]
    public void AScreenshotAskedOfTheHeadlessPlayerFailsWithAReason()
    {
        var png = data.Combine("shot.png");
        var (exitCode, output) = PlayerProcess.Run("--headless", "--frames", "3", "--data", data.Path, "--screenshot", png);

        Assert.Equal(1, exitCode);
        Assert.Contains("no screen to capture", output);
        Assert.False(File.Exists(png));
    }

    [DisplayFact]
    public void TheWindowedPlayerOpensItsWindowRunsTheRequestedFramesAndExitsCleanly()
    {
        var (exitCode, output) = PlayerProcess.Run("--frames", "5", "--data", data.Path);

        Assert.True(exitCode == 0, output);
        Assert.DoesNotContain("Exception", output);
        Assert.DoesNotContain("GLFW", output);
    }

    // A missing display is the machine's state, not a fault: one line with the reason, no stack trace.
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    // The window code speaks X11 only: a Wayland session without XWayland gives it nothing to open a window on.
    [InlineData(null, "wayland-0")]
    public void AWindowedRunWithoutDisplayPrintsItsReasonOnceAndExitsWithoutStackTrace(string? display, string? wayland)
    {
        // A null takes the variable out of the child's environment and any other value replaces
        // the inherited one, so the display of the machine running the tests cannot reach the
        // player.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        AssertNoDisplay(PlayerProcess.RunWithEnvironment(environment, "--frames", "5", "--data", data.Path), "(DISPLAY is not set)");
    }

    [Fact]
    public void AWindowedRunOnADisplayThatRefusesItPrintsItsReasonOnceAndExitsWithoutStackTrace()
    {
        var display = DisplayWithoutServer();
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display };

        AssertNoDisplay(PlayerProcess.RunWithEnvironment(environment, "--frames", "5", "--data", data.Path), $"({display} refused the connection");
    }

    // The kernel completes the connection to a listening port that nobody serves: the client then waits for an answer.
    [Fact]
    public void AWindowedRunOnADisplayThatNeverAnswersPrintsItsReasonOnceAndExitsWithoutStackTrace()
    {
        var (silent, display) = SilentDisplay();
        // The listener must stay open until the player has exited: closed earlier, the port would
        // refuse the connection and the player would report a different reason.
        using (silent)
        {
            var environment = new Dictionary<string, string?> { ["DISPLAY"] = display };

            AssertNoDisplay(PlayerProcess.RunWithEnvironment(environment, "--frames", "5", "--data", data.Path), $"({display} took the connection but did not answer");
        }
    }

    [DisplayFact]
    public void AWindowedRunOnADisplayWithoutOpenGlPrintsItsReasonOnceAndExitsWithoutStackTrace()
    {
        using var screen = new VirtualScreen(openGl: false);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = screen.Display };

        AssertNoDisplay(PlayerProcess.RunWithEnvironment(environment, "--frames", "5", "--data", data.Path), $"({screen.Display} offers no OpenGL");
    }

    private static void AssertNoDisplay((int ExitCode, string StandardOutput, string StandardError) run, string reason)
    {
        // Both streams are searched together, so a message repeated on the other stream fails
        // Assert.Single. The later check on StandardError alone then pins down which stream
        // carried it.
        var printed = run.StandardOutput + run.StandardError;
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}:\n{printed}");
        var lines = printed.Split('\n');
        var message = Assert.Single(lines, l => l.Contains("No display to open a window on", StringComparison.Ordinal));
        Assert.StartsWith("No display to open a window on " + reason, message, StringComparison.Ordinal);
        Assert.Contains(message, run.StandardError.Split('\n'));
        // .NET starts each frame of a printed stack trace with these three spaces and "at".
        Assert.DoesNotContain(lines, l => l.StartsWith("   at ", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void TheWindowedPlayerOpensItsWindowEachTimeOnAServerThatResetsWhenItsLastClientLeaves()
    {
        using var screen = new VirtualScreen(resetsWhenEmpty: true);
        for (var start = 0; start < 8; start++)
        {
            // Disposed at the end of each pass, so one player is gone before the next connects and
            // the server is left without that client between starts.
            using var player = new RunningPlayer(screen.Display, "--frames", "2", "--data", data.Path);
            // WaitForExit is evaluated before Output and returns only after the redirected streams
            // are drained, so the failure text is complete.
            Assert.True(player.WaitForExit() == 0, player.Output);
        }
    }

    // A display number that no X server holds: neither its lock file nor its socket exists.
    // A TCP display (port 6000 + its number) on loopback that takes connections and never answers them.
    private static (TcpListener Listener, string Display) SilentDisplay()
    {
        // Display 700 means port 6700, and a port already in use moves on to the next number. At
        // 799 the filter no longer matches, so the SocketException leaves the method and ends the
        // otherwise unbounded loop. The caller owns the started listener and must dispose it.
        for (var number = 700; ; number++)
        {
            var listener = new TcpListener(IPAddress.Loopback, 6000 + number);
            try
            {
                listener.Start();
                return (listener, $"127.0.0.1:{number}");
            }
            catch (SocketException) when (number < 799)
            {
                listener.Dispose();
            }
        }
    }

    /// <summary>
    /// Tries 900 to 999 and gives, for example, ":900"; First throws when every number is held.
    /// </summary>
    private static string DisplayWithoutServer() =>
        ":" + Enumerable.Range(900, 100).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));

    /// <summary>
    /// Each row is one whole command line, packed into the params array: a frame count of zero, an
    /// option without its value, or an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--bogus")]
    [InlineData("--screenshot")]
    public void AWrongCommandLineIsRefusedWithTheUsage(params string[] args)
    {
        var (exitCode, output) = PlayerProcess.Run(args);

        Assert.Equal(2, exitCode);
        Assert.Contains("usage: Player", output);
    }
}
