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
    public void The_test_display_takes_each_client_right_after_the_previous_one_left() =>
        AssertEveryConnectionOpens(Environment.GetEnvironmentVariable("DISPLAY")!);

    [DisplayFact]
    public void A_virtual_screen_takes_each_client_right_after_the_previous_one_left()
    {
        using var screen = new VirtualScreen();
        AssertEveryConnectionOpens(screen.Display);
    }

    private static void AssertEveryConnectionOpens(string display)
    {
        var refused = 0;
        for (var i = 0; i < Connections; i++)
        {
            var connection = Xlib.XOpenDisplay(display);
            if (connection == 0)
                refused++;
            else
                Xlib.XCloseDisplay(connection);
        }
        Assert.True(refused == 0, $"{refused} of {Connections} connections to {display} were refused");
    }
}
