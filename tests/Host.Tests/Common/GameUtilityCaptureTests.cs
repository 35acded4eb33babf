/*
 * Checks how GameUtility saves and loads sprites as PNG files and how ScreenCapture chooses its
 * file path and cuts its region. Images come from Pattern, and files live in a temporary folder
 * that is removed after each test. Screen size and the writable path are static engine settings,
 * so the class joins the engine state collection and each test sets the ones it needs before
 * calling.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.IO;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Host.Common;

namespace Host.Tests.Common;

[Collection(EngineStateCollection.Name)]
public class GameUtilityCaptureTests : EngineTest
{
    private readonly TempFolder temp = new();

    protected override void OnDispose() => temp.Dispose();

    /// <summary>
    /// Red carries the column times 20 and green the row times 40, so a shifted or flipped image
    /// shows in the pixels. The values fit a byte up to 13 columns and 7 rows.
    /// </summary>
    private static PixelImage Pattern(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[4 * i] = (byte)(i % width * 20);
            rgba[4 * i + 1] = (byte)(i / width * 40);
            rgba[4 * i + 3] = 255;
        }
        return new PixelImage(width, height, rgba);
    }

    [Fact]
    public void ASpriteSavedAsPngComesBackFromTheFileWholeWithItsPivotAtTheLowerLeft()
    {
        var pixels = Pattern(5, 3);
        // The sprite covers only 2 x 2 pixels of the 5 x 3 texture, yet the file must hold the
        // whole texture. The loaded sprite therefore has neither the old rectangle nor the old
        // pivot.
        var sprite = Sprite.Create(new Texture2D("p", 5, 3, pixels.GetPixels().ToArray()), new Rect(1, 1, 2, 2), new Vector2(0.5f, 0.5f));
        var file = temp["shots/p.png"];

        Assert.True(GameUtility.SaveSpriteToPNG(sprite, file));
        var loaded = GameUtility.GetSpriteFromFile(file);

        Assert.NotNull(loaded);
        Assert.Equal(new Rect(0, 0, 5, 3), loaded.Rect);
        Assert.Equal(Vector2.Zero, loaded.Pivot);
        Assert.Equal(pixels.GetPixels().ToArray(), loaded.Texture.GetPixels());
    }

    [Fact]
    public void AFileThatGivesNoSpriteIsLoggedWithItsReason()
    {
        var png = ImageCodec.EncodePng(Pattern(2, 2));
        // A copy is changed because the intact bytes are needed for the cut case. The file still
        // holds data for only 2 x 2 pixels, so the size must be refused from the header, before
        // decoding: 81000000 pixels against a limit of 67108864.
        var huge = (byte[])png.Clone();
        // The header's width and height (big-endian, from byte 16) made 9000 x 9000.
        byte[] side = [0, 0, 0x23, 0x28];
        side.CopyTo(huge, 16);
        side.CopyTo(huge, 20);
        (string Name, byte[] File, string Reason)[] cases =
        [
            ("text.png", "not an image"u8.ToArray(), "is not a PNG or JPEG image"),
            ("huge.png", huge, "is larger than 67108864 pixels: 9000 x 9000"),
            ("cut.png", png[..40], "could not be decoded"),
        ];

        // The first 40 bytes of a PNG take in its signature and whole header, so the cut file
        // passes as an image and fails only in the decoder.
        foreach (var (name, file, reason) in cases)
        {
            Assert.Null(GameUtility.GetSpriteFromFile(temp.Write(name, file)));
            Assert.Contains(Log.Errors, e => e.Contains($"GetSpriteFromFile: {temp[name]} {reason}", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void MissingOrBrokenFilesAndFailedWritesGiveNoSpriteAndFalse()
    {
        Assert.Null(GameUtility.GetSpriteFromFile(temp["none.png"]));
        // A missing file gives null without an error line, unlike a broken one. This has to be
        // checked before the broken file is loaded, because that load logs.
        Assert.Empty(Log.Errors);
        File.WriteAllText(temp["broken.png"], "not an image");
        Assert.Null(GameUtility.GetSpriteFromFile(temp["broken.png"]));
        Assert.Contains(Log.Errors, e => e.Contains("not a PNG or JPEG"));

        var sprite = Sprite.Create(new Texture2D("p", 1, 1, [1, 2, 3, 4]), new Rect(0, 0, 1, 1), Vector2.Zero);
        // A folder already standing at the target path makes the write fail, which must come back
        // as false and not as an exception.
        Directory.CreateDirectory(temp["taken"]);
        Assert.False(GameUtility.SaveSpriteToPNG(sprite, temp["taken"]));
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("/tmp/elsewhere.png")]
    [InlineData("")]
    public void CaptureNamesStayInsideTheScreenshotFolder(string name)
    {
        Paths.WritableDataPath = temp.Path;
        // A climbing path, an absolute path and an empty name each give null and an error line,
        // while a subfolder inside ScreenShot is allowed.
        Assert.Null(ScreenCapture.CapturePath(name));
        Assert.NotEmpty(Log.Errors);
        Assert.Equal(Path.Combine(temp.Path, "ScreenShot", "a", "b.png"), ScreenCapture.CapturePath("a/b.png"));
    }

    [Fact]
    public void TheCaptureRegionIsTheRectangleAroundTheScreenCentreMovedByItsLocalPosition()
    {
        Screen.Width = 8;
        Screen.Height = 6;
        var screen = Pattern(8, 6);
        var rect = new GameObject("r").AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(3.7f, 2);
        rect.LocalPosition = new Vector3(1, -1, 0);

        var region = ScreenCapture.Region(screen, rect)!;

        // x from 1 + (8 - 3.7) / 2 = 3.15 (pixel 3), y from -1 + (6 - 2) / 2 = 1 above the bottom: screen rows 3 and 4.
        Assert.Equal((3, 2), (region.Width, region.Height));
        // Rows count from the top here: a bottom edge of 1 and a height of 2 on a 6-row screen
        // leave rows 3 and 4. The width of 3.7 is cut to 3, so the region's last pixel is column
        // 5, row 4.
        Assert.Equal(screen.GetPixel(3, 3), region.GetPixel(0, 0));
        Assert.Equal(screen.GetPixel(5, 4), region.GetPixel(2, 1));
    }

    [Fact]
    public void CaptureWithoutAScreenLogsAndWritesNothingAndCannotBeReset()
    {
        Paths.WritableDataPath = temp.Path;
        var rect = new GameObject("r").AddComponent<RectTransform>();
        var host = new GameObject("host").AddComponent<Runner>();
        // Capture is a coroutine and does its work only as frames are stepped, so it needs a
        // component to run on.
        host.StartCoroutine(GameUtility.Capture(rect, "shot.png"));
        EngineLoop.StepFrames(3);

        Assert.Contains(Log.Errors, e => e.Contains("no screen to capture"));
        Assert.False(Directory.Exists(temp["ScreenShot"]));
        // Reset throws, as it does for C# iterators, so a finished capture cannot be run again;
        // each one needs a new call.
        Assert.Throws<NotSupportedException>(() => GameUtility.Capture(rect, "x.png").Reset());
    }

    /// <summary>
    /// Has no behaviour of its own; it exists so that a game object has a component that can start
    /// coroutines.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }
}
