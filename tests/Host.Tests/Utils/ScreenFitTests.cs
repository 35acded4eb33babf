/*
 * Checks how ScreenFit sets MatchWidthOrHeight on the CanvasScaler beside it: 0 to follow the
 * width, 1 to follow the height. Each test sets the screen size, then runs a frame with
 * EngineLoop.Step, since the component acts during the frame.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Host.Utils;

namespace Host.Tests.Utils;

[Collection(EngineStateCollection.Name)]
public sealed class ScreenFitTests : EngineTest
{
    /// <summary>
    /// The cases close in on the limit: 1080 by 1920 is 0.5625 and gives 0, while 640 by 1136 is
    /// about 0.5634 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0)]
    [InlineData(750, 1334, 0)]
    [InlineData(1080, 2400, 0)]
    [InlineData(640, 1136, 1)]
    [InlineData(1536, 2048, 1)]
    [InlineData(1920, 1080, 1)]
    [InlineData(1000, 1000, 1)]
    public void ScreensNarrowerThanTheDesignFollowTheWidthOthersTheHeight(int width, int height, float match)
    {
        Screen.Width = width;
        Screen.Height = height;
        var canvas = new GameObject("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        // Starts at a value that is neither expected result, so an untouched scaler fails the
        // test.
        scaler.MatchWidthOrHeight = 0.5f;
        canvas.AddComponent<ScreenFit>();

        EngineLoop.Step();

        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void ARotationIsFollowedTheNextFrameAndAScalerAddedLaterIsFound()
    {
        Screen.Width = 1080;
        Screen.Height = 1920;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<ScreenFit>();
        // This frame runs with no scaler on the object, so the component has to look again later.
        EngineLoop.Step();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;

        EngineLoop.Step();
        Assert.Equal(0, scaler.MatchWidthOrHeight);

        (Screen.Width, Screen.Height) = (1920, 1080);
        EngineLoop.Step();
        Assert.Equal(1, scaler.MatchWidthOrHeight);
    }
}
