/*
 * Two tests draw plain colours through RaylibRenderer and read single pixels back, one from the
 * GameUtility captures and the other from the renderer's own screen capture. Both drive the static
 * EngineLoop, so each resets it, sets a renderer and builds its scene before stepping any frames.
 * Dispose resets the loop again after each test, because its state would otherwise carry over to
 * the next one in the process.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.IO;
using Engine.Rendering;
using Engine.UI;
using Host.Common;

namespace EndToEnd.Tests;

/// <summary>The capture members of the game utility against a real window (in this process).</summary>
public sealed class CaptureTests : IDisposable
{
    private readonly TempFolder data = new("capture-");

    public void Dispose()
    {
        EngineLoop.Reset();
        data.Dispose();
    }

    private static RawImage Fill(Transform parent, Color color)
    {
        var go = new GameObject("fill");
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        // Anchors at the parent's opposite corners with no extra size make the image cover the
        // whole parent, whatever its size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var image = go.AddComponent<RawImage>();
        image.Color = color;
        return image;
    }

    private static Canvas NewCanvas(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>();
    }

    [DisplayFact]
    public void ScreenAreaCameraTextureAndRenderTextureCapturesHoldWhatWasDrawn()
    {
        EngineLoop.Reset();
        Paths.WritableDataPath = data.Path;
        EngineLoop.Renderer = new RaylibRenderer("capture", 320, 240);

        var overlay = NewCanvas("overlay");
        var red = Fill(overlay.Transform, Color.Red);
        // The panel is added after the red fill and lies over it, so a blue pixel in its capture
        // shows that the right area was cut out.
        var panel = new GameObject("panel").AddComponent<RectTransform>();
        panel.SetParent(overlay.Transform, false);
        panel.SizeDelta = new Vector2(40, 20);
        panel.AnchoredPosition = new Vector2(50, 30);
        panel.GameObject.AddComponent<RawImage>().Color = Color.Blue;

        var camera = new GameObject("camera").AddComponent<Camera>();
        // The target's 64 x 64 differs from the 320 x 240 window, so the sprite's size tells which
        // of the two was captured.
        camera.TargetTexture = new RenderTexture(64, 64);
        var offscreen = NewCanvas("offscreen");
        offscreen.RenderMode = RenderMode.ScreenSpaceCamera;
        offscreen.WorldCamera = camera;
        offscreen.FitToScreen();
        Fill(offscreen.Transform, Color.Green);
        EngineLoop.StepFrames(2);

        var sprite = GameUtility.CameraScreenshot(camera);
        Assert.NotNull(sprite);
        Assert.Equal(new Rect(0, 0, 64, 64), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        // Byte offset of column 32 in row 32, at four bytes a pixel: (32 * 64 + 32) * 4 = 8320.
        var centre = (32 * 64 + 32) * 4;
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, sprite.Texture.GetPixels()[centre..(centre + 4)]);

        var rtFile = data.Combine("rt.png");
        Assert.True(GameUtility.SaveRenderTextureToPNG(camera.TargetTexture, rtFile));
        Assert.Equal(new Color32(0, 255, 0, 255), ImageCodec.Decode(File.ReadAllBytes(rtFile))!.GetPixel(10, 50));

        // Capture is a coroutine, so it needs a behaviour to run on and further frames to finish;
        // the file is read only after those steps.
        red.GameObject.AddComponent<Runner>().StartCoroutine(GameUtility.Capture(panel, "panel.png"));
        EngineLoop.StepFrames(3);
        var shot = ImageCodec.Decode(File.ReadAllBytes(data.Combine("ScreenShot", "panel.png")));
        Assert.NotNull(shot);
        Assert.Equal((40, 20), (shot.Width, shot.Height));
        // The middle of the 40 x 20 shot.
        Assert.Equal(new Color32(0, 0, 255, 255), shot.GetPixel(20, 10));
    }

    [DisplayFact]
    public void WorldSpritesDrawUnderTheCameraInSortingOrder()
    {
        EngineLoop.Reset();
        EngineLoop.Renderer = new RaylibRenderer("sprites", 200, 200);
        // Four white pixels of four bytes each, so the colour drawn is the renderer's tint alone.
        var white = new Texture2D("white", 2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        SpriteRenderer Put(string name, Color color, int order, float x)
        {
            var r = new GameObject(name).AddComponent<SpriteRenderer>();
            // 2 pixels make 0.02 units; scaled to 2 x 2 units (40 of the 200 pixels for an orthographic size of 5).
            r.Sprite = Sprite.Create(white, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
            r.Transform.LocalScale = new Vector3(100, 100, 1);
            r.Transform.Position = new Vector3(x, 0, 0);
            r.Color = color;
            r.SortingOrder = order;
            return r;
        }
        // An orthographic size of 5 shows 10 units over 200 pixels, 20 pixels a unit. The red
        // sprite thus spans x 80 to 120 and the blue one, half a unit to the right, 90 to 130. Red
        // is created first, so creation order alone would not account for it ending up on top.
        Put("top", Color.Red, 2, 0);
        Put("under", Color.Blue, 1, 0.5f);
        EngineLoop.StepFrames(1);
        PixelImage? shot = null;
        // The request only registers a callback; the frame stepped next has to deliver the
        // picture.
        EngineLoop.Renderer.RequestScreenCapture(p => shot = p);
        EngineLoop.StepFrames(1);

        Assert.NotNull(shot);
        Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel(105, 100)); // overlap: the higher order wins
        Assert.Equal(new Color32(0, 0, 255, 255), shot.GetPixel(125, 100)); // only the lower one
        Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel(85, 100));
        // x 60 lies outside both sprites, so red here would mean a sprite drawn too large.
        Assert.NotEqual(new Color32(255, 0, 0, 255), shot.GetPixel(60, 100));
    }

    /// <summary>
    /// Adds nothing to Behaviour; it gives the test a component on which to start the capture
    /// coroutine.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }
}
