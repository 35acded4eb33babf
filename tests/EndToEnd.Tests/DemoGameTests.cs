using Engine.Rendering;

namespace EndToEnd.Tests;

/// <summary>The player boots the demo game from its package data folder: launcher, scripts, the game's own screen.</summary>
public sealed class DemoGameTests : IDisposable
{
    private readonly TempFolder data = new("player-demo-");

    public void Dispose() => data.Dispose();

    [Fact]
    public void TheHeadlessPlayerBootsTheDemoThroughTheLauncherIntoTheGame()
    {
        var (exitCode, output) = PlayerProcess.Run("--headless", "--frames", "120", "--data", data.Path);

        Assert.True(exitCode == 0, output);
        // The developer channel skips the update check, so the run needs no server.
        Assert.Contains("channelName = DEV", output);
        Assert.Contains("[game] HotfixMain.Start", output);
        Assert.Contains("[game] Main.Start", output);
        Assert.Contains("[game] main screen shown", output);
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("Exception", output);
        Assert.True(output.IndexOf("[game] HotfixMain.Start", StringComparison.Ordinal) < output.IndexOf("[game] Main.Start", StringComparison.Ordinal), output);

        // The first start stored the package's manifest as the stored one.
        Assert.True(File.Exists(data.Combine("AssetBundles", "manifest.bytes")));
    }

    [DisplayFact]
    public void TheWindowedDemoGameShowsItsScreenWithLatinAndChineseGlyphs()
    {
        var png = data.Combine("shot.png");
        var (exitCode, output) = PlayerProcess.Run("--frames", "120", "--data", data.Path, "--screenshot", png);
        Assert.True(exitCode == 0, output);
        var shot = ImageCodec.Decode(File.ReadAllBytes(png));
        Assert.NotNull(shot);
        // The window opens at 540 x 960; the game's canvas scales its 640-unit design width down to it (0.84375).
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        Assert.Equal(new Color32(24, 40, 72, 255), shot.GetPixel(5, 5));
        // The button may be tinted as highlighted when the virtual screen's pointer happens to rest on it.
        var button = shot.GetPixel(175, 525);
        Assert.True(Math.Abs(button.R - 60) <= 6 && Math.Abs(button.G - 140) <= 6 && Math.Abs(button.B - 90) <= 6, $"button colour {button}");

        // The title's Chinese half (from the game's text tables), and the greeting's Chinese line in yellow:
        // glyph strokes, not empty and not filled boxes.
        Assert.InRange(Lit(shot, 298, 356, 244, 278, c => c.R > 150 && c.G > 150 && c.B > 150), 0.05, 0.6);
        Assert.InRange(Lit(shot, 210, 326, 372, 394, c => c.R > 180 && c.G > 150 && c.B < 140), 0.05, 0.6);
        // The Latin line of the greeting.
        Assert.InRange(Lit(shot, 204, 336, 396, 420, c => c.R > 180 && c.G > 150 && c.B < 140), 0.05, 0.6);

        // The slider set to 40% by the script: its fill left of the handle, its track right of it.
        Assert.Equal(new Color32(90, 170, 255, 255), shot.GetPixel(150, 649));
        Assert.Equal(new Color32(32, 48, 74, 255), shot.GetPixel(400, 649));
        // The scroll view clips its rows: its background shows below the fifth row, and nothing of a row past
        // the viewport's bottom edge (the sixth row would start at about y 925).
        Assert.Equal(new Color32(42, 60, 100, 255), shot.GetPixel(300, 905));
        Assert.Equal(0, Lit(shot, 70, 470, 922, 960, c => c.R > 180 && c.G > 150 && c.B < 140));
        // The coloured tag of each row, and the logo and atlas icon at the top.
        Assert.InRange(Lit(shot, 130, 190, 730, 752, c => c.R > 180 && c.G > 150 && c.B < 140), 0.05, 0.6);
        Assert.NotEqual(new Color32(24, 40, 72, 255), shot.GetPixel(200, 108));
        Assert.NotEqual(new Color32(24, 40, 72, 255), shot.GetPixel(338, 108));
    }

    private static double Lit(PixelImage image, int x0, int x1, int y0, int y1, Func<Color32, bool> lit)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (lit(image.GetPixel(x, y)))
                    count++;
        return (double)count / ((x1 - x0) * (y1 - y0));
    }
}
