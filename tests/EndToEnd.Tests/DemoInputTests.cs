using System.Globalization;
using Engine.Rendering;

namespace EndToEnd.Tests;

/// <summary>
/// The demo's main screen in the real player window, driven with X input events as a user would: clicks of every
/// speed on its button, a drag of its slider, the wheel over its list; closed through the window manager's request.
/// </summary>
public sealed class DemoInputTests : IDisposable
{
    private readonly TempFolder data = new("player-input-");

    public void Dispose() => data.Dispose();

    [DisplayFact]
    public void QuickAndSlowClicksASliderDragAndTheWheelAllReachTheDemo()
    {
        var png = data.Combine("shot.png");
        using var screen = new VirtualScreen();
        using var player = new RunningPlayer(screen.Display, "--data", data.Path, "--screenshot", png);
        player.WaitForLine("[game] main screen shown");
        var window = XWindow.OfProcess(screen.Display, player.Id);

        // The button (centre of the window, 67 pixels below it): three quick clicks, each press and release sent
        // at once, a fast double click, and two clicks held for 150 ms.
        window.MoveTo(270, 547);
        for (var i = 0; i < 3; i++)
            window.Send("click", "1");
        window.Send("click", "--repeat", "2", "--delay", "30", "1");
        for (var i = 0; i < 2; i++)
            window.Send("mousedown", "1", "sleep", "0.15", "mouseup", "1");
        player.WaitForLine("[game] button clicked 7");

        // The slider's handle from 40 % to 80 % of its track.
        window.MoveTo(235, 649);
        window.Send("mousedown", "1");
        window.MoveTo(300, 649);
        window.MoveTo(376, 649);
        window.Send("mouseup", "1");
        player.WaitForLine("[game] slider label 音量 Volume 80%");

        // Half a row's pitch down the list, one wheel step per design unit, all sent at once; then one more click
        // on the button, whose log line shows that the player has taken every wheel step sent before it.
        window.MoveTo(270, 817);
        window.Send("click", "--repeat", "24", "--delay", "1", "5", "mousemove", "--sync", "--window", window.Id.ToString(CultureInfo.InvariantCulture), "270", "547", "click", "1");
        player.WaitForLine("[game] button clicked 8");

        window.RequestClose();
        Assert.Equal(0, player.WaitForExit());
        var output = player.Output;
        Assert.DoesNotContain("[game] button clicked 9", output);
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("Exception", output);

        var shot = ImageCodec.Decode(File.ReadAllBytes(png));
        Assert.NotNull(shot);
        // The slider's fill now reaches 80 % of the track (the handle's left edge at about x 366).
        Assert.Equal(new Color32(90, 170, 255, 255), shot.GetPixel(350, 649));
        // The track past the handle (tinted a little while the slider is selected).
        var track = shot.GetPixel(400, 649);
        Assert.True(Math.Abs(track.R - 32) <= 4 && Math.Abs(track.G - 48) <= 4 && Math.Abs(track.B - 74) <= 4, $"track colour {track}");
        // The rows' yellow tags, 40.5 pixels apart, have moved up by 24 units (20.25 pixels): unscrolled, the first
        // starts at y 735.
        var tags = YellowRuns(shot, 130, 190, 717, 918);
        var expected = new[] { 1, 2, 3, 4 }.Select(row => 735 + 40.5 * row - 20.25);
        Assert.True(tags.Count >= 4 && expected.Zip(tags).All(p => Math.Abs(p.First - p.Second) <= 2),
            $"tag tops at {string.Join(", ", tags)}");
    }

    // Tops of the runs of rows in which a pixel between x0 and x1 is the rows' yellow, from y0 on.
    private static List<int> YellowRuns(PixelImage image, int x0, int x1, int y0, int y1)
    {
        var tops = new List<int>();
        // A run already under way at y0 is a row cut by the viewport: it has no top to report.
        var previous = true;
        for (var y = y0; y < y1; y++)
        {
            var lit = false;
            for (var x = x0; x < x1 && !lit; x++)
            {
                var c = image.GetPixel(x, y);
                lit = c.R > 180 && c.G > 150 && c.B < 140;
            }
            if (lit && !previous)
                tops.Add(y);
            previous = lit;
        }
        return tops;
    }
}
