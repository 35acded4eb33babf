/*
 * Checks how CanvasScaler turns a screen size and a reference resolution into a scale factor, and
 * what that does to the canvas rectangle. The first test calls the calculation directly; the
 * others set Screen, add a scaler to a canvas and step the loop so that the canvas picks up the
 * size. The last one repeats a launcher's own placement arithmetic on top of the scaled canvas and
 * checks the result in screen pixels.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasScalerTests : UITest
{
    [Theory]
    [InlineData(1080, 2340, 640, 1136, ScreenMatchMode.MatchWidthOrHeight, 0, 1.6875f)]
    [InlineData(1080, 2340, 640, 1136, ScreenMatchMode.MatchWidthOrHeight, 1, 2.0598592f)]
    [InlineData(1080, 2340, 640, 1136, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.8643799f)]
    [InlineData(1080, 2340, 640, 1136, ScreenMatchMode.Expand, 0, 1.6875f)]
    [InlineData(1080, 2340, 640, 1136, ScreenMatchMode.Shrink, 0, 2.0598592f)]
    [InlineData(640, 1136, 640, 1136, ScreenMatchMode.MatchWidthOrHeight, 0.3f, 1)]
    [InlineData(2400, 1080, 640, 1136, ScreenMatchMode.MatchWidthOrHeight, 1, 0.95070422f)]
    public void ScaleFactorFollowsTheMatchBetweenWidthAndHeight(int w, int h, float rw, float rh, ScreenMatchMode mode, float match, float expected)
    {
        // For 1080 x 2340 the ratios are 1080/640 = 1.6875 and 2340/1136 = 2.0599. Match 0 takes
        // the first and 1 the second; 0.5 gives their geometric mean, about 1.8644, not the
        // average 1.8737. Expand takes the smaller ratio, Shrink the larger.
        var factor = CanvasScaler.ComputeScaleFactor(new Vector2(w, h), new Vector2(rw, rh), mode, match);
        Assert.Equal(expected, factor, 0.0001f);
    }

    [Fact]
    public void TheCanvasFillsTheScreenInCanvasUnitsAndFollowsAResize()
    {
        Screen.Width = 1080;
        Screen.Height = 2340;
        var canvas = NewCanvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640, 1136);
        EngineLoop.Step();
        Assert.Equal(1.6875f, canvas.ScaleFactor, 0.0001f);
        Assert.Equal(640, canvas.RectTransform!.Size.X, 0.01f);
        Assert.Equal(2340 / 1.6875f, canvas.RectTransform.Size.Y, 0.01f);
        Assert.Equal(new Vector3(540, 1170, 0), canvas.Transform.Position);

        Screen.Width = 2160;
        EngineLoop.Step();
        // 2160/640 = 3.375: the factor follows the width alone, so the canvas stays 640 units
        // wide.
        Assert.Equal(3.375f, canvas.ScaleFactor, 0.0001f);
        Assert.Equal(640, canvas.RectTransform.Size.X, 0.01f);

        // A change of the settings applies at once.
        scaler.UiScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2;
        // 2160 x 2340 pixels divided by 2, with no step in between.
        Assert.Equal(new Vector2(1080, 1170), canvas.RectTransform.Size);
    }

    [Fact]
    public void LauncherScreenPlacementOnATallPortraitPhone()
    {
        // 1080 x 2340 portrait, design 640 x 1136, safe area (0, 0, 1080, 2250), scaler matching the width.
        Screen.Width = 1080;
        Screen.Height = 2340;
        var layer = NewCanvas("LuanchLayer");
        var scaler = layer.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640, 1136);
        scaler.MatchWidthOrHeight = 0;
        EngineLoop.Step();

        var screen = NewRect("UILaunch", layer.Transform, Vector2.Zero, stretch: true);
        var bg = NewRect("BgRoot", screen, new Vector2(640, 1136));
        var content = NewRect("ContentRoot", screen, Vector2.Zero, stretch: true);
        float width = 1080, height = 2340;
        var cover = MathF.Max(width / 640, height / 1136);
        var f = layer.ScaleFactor;
        // The canvas already multiplies everything by f, so the cover scale is divided by it:
        // 2.0599/1.6875 = 1.2207.
        bg.LocalScale = new Vector3(cover / f, cover / f, 1);
        var k = MathF.Max(640 / width, 1136 / height);
        content.OffsetMin = new Vector2(0, 0);
        // k turns pixels into canvas units and here equals 1/f, because the width ratio 640/1080
        // is the larger one. The 90 pixels above the safe area become -53.33 units, which the
        // canvas scales back to 90 pixels.
        content.OffsetMax = new Vector2(content.OffsetMax.X, -k * (height - 2250 - 0));

        Assert.Equal(0.5925926f, k, 0.000001f);
        Assert.Equal(-53.33333f, content.OffsetMax.Y, 0.0001f);
        Assert.Equal(1.2206572f, bg.LocalScale.X, 0.000001f);
        Span<Vector3> corners = stackalloc Vector3[4];
        // The corners used below are 0 lower left, 1 upper left and 2 upper right.
        content.GetWorldCorners(corners);
        // The content ends at the top of the safe area, in screen pixels.
        Assert.Equal(0, corners[0].Y, 0.01f);
        Assert.Equal(2250, corners[1].Y, 0.01f);
        bg.GetWorldCorners(corners);
        // The background covers the whole screen.
        Assert.True(corners[0].X <= 0.01f && corners[2].X >= 1079.99f && corners[0].Y <= 0.01f && corners[2].Y >= 2339.99f);
    }
}
