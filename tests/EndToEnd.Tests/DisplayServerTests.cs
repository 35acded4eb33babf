
namespace EndToEnd.Tests;

/// <summary>
/// The X servers the tests draw on keep serving while clients come and go. A server that resets once its last
/// client has left refuses whoever connects during the reset, and a window that then fails to open brings down the
/// process that asked for it: a player, or the test process itself for the windows these tests open in-process.
/// </summary>
public sealed class DisplayServerTests
{
    // A connection that leaves the server without clients starts a reset there; on such a server about one in five
    // of these refused.
    private const int Connections = 200;

    [DisplayFact]
    public void TheTestDisplayTakesEachClientRightAfterThePreviousOneLeft() =>
        AssertEveryConnectionOpens(Environment.GetEnvironmentVariable("DISPLAY")!);

    [DisplayFact]
    public void AVirtualScreenTakesEachClientRightAfterThePreviousOneLeft()
    {
        using var screen = new VirtualScreen();
        AssertEveryConnectionOpens(screen.Display);
    }

    [DisplayFact]
    public void VirtualScreensStartedAtTheSameMomentEachGetAServerOfTheirOwn()
    {
        var screens = new VirtualScreen?[8];
        try
        {
            Parallel.For(0, screens.Length, i => screens[i] = new VirtualScreen());
            var displays = screens.Select(s => s!.Display).ToList();
            Assert.True(displays.Distinct().Count() == displays.Count, string.Join(", ", displays));
            // Each server outlives the others' ends.
            for (var i = 0; i < screens.Length - 1; i++)
            {
                screens[i]!.Dispose();
                screens[i] = null;
                foreach (var other in displays[(i + 1)..])
                    AssertEveryConnectionOpens(other, 1);
            }
        }
        finally
        {
            foreach (var screen in screens)
                screen?.Dispose();
        }
    }

    private static void AssertEveryConnectionOpens(string display, int connections = Connections)
    {
        var refused = 0;
        for (var i = 0; i < connections; i++)
        {
            var connection = Xlib.XOpenDisplay(display);
            if (connection == 0)
                refused++;
            else
                _ = Xlib.XCloseDisplay(connection);
        }
        Assert.True(refused == 0, $"{refused} of {connections} connections to {display} were refused");
    }
}
