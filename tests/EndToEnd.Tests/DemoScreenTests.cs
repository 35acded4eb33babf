using Engine.Rendering;

namespace EndToEnd.Tests;

public sealed class DemoScreenTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("player-shot-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [DisplayFact]
    public void The_windowed_demo_screen_shows_its_colours_and_draws_latin_and_chinese_glyphs()
    {
        var png = Path.Combine(data, "shot.png");
        var (exitCode, output) = PlayerProcess.Run("--frames", "10", "--data", data, "--screenshot", png);
        Assert.True(exitCode == 0, output);
        var shot = ImageCodec.Decode(File.ReadAllBytes(png));
        Assert.NotNull(shot);
        // The window opens at 540 x 960; the canvas scales the 640-unit design width down to it (0.84375).
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        Assert.Equal(new Color32(24, 40, 72, 255), shot.GetPixel(5, 5));
        // The button may be tinted as highlighted when the virtual screen's pointer happens to rest on it.
        var button = shot.GetPixel(180, 445);
        Assert.True(Math.Abs(button.R - 60) <= 6 && Math.Abs(button.G - 140) <= 6 && Math.Abs(button.B - 90) <= 6, $"button colour {button}");

        // First paragraph line, rows 283 to 311 from the top: the Chinese greeting on the left, "world" in yellow.
        var chinese = Lit(shot, 140, 262, 283, 311, c => c.R > 150 && c.G > 150 && c.B > 150);
        Assert.InRange(chinese, 0.05, 0.6); // glyph strokes, not empty and not filled boxes
        Assert.True(Lit(shot, 320, 395, 283, 311, c => c.R > 180 && c.G > 150 && c.B < 140) > 0.03, "the coloured tag shows");

        // The scroll view clips its rows to the viewport: nothing lit just below it.
        Assert.Equal(0, Lit(shot, 80, 460, 912, 940, c => c.R > 150));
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
