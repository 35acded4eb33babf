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
    private readonly string data = Directory.CreateTempSubdirectory("capture-").FullName;

    public void Dispose()
    {
        EngineLoop.Reset();
        Directory.Delete(data, recursive: true);
    }

    private static RawImage Fill(Transform parent, Color color)
    {
        var go = new GameObject("fill");
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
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
    public void Screen_area_camera_texture_and_render_texture_captures_hold_what_was_drawn()
    {
        EngineLoop.Reset();
        Paths.WritableDataPath = data;
        EngineLoop.Renderer = new RaylibRenderer("capture", 320, 240);

        var overlay = NewCanvas("overlay");
        var red = Fill(overlay.Transform, Color.Red);
        var panel = new GameObject("panel").AddComponent<RectTransform>();
        panel.SetParent(overlay.Transform, false);
        panel.SizeDelta = new Vector2(40, 20);
        panel.AnchoredPosition = new Vector2(50, 30);
        panel.GameObject.AddComponent<RawImage>().Color = Color.Blue;

        var camera = new GameObject("camera").AddComponent<Camera>();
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
        var centre = (32 * 64 + 32) * 4;
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, sprite.Texture.GetPixels()[centre..(centre + 4)]);

        var rtFile = Path.Combine(data, "rt.png");
        Assert.True(GameUtility.SaveRenderTextureToPNG(camera.TargetTexture, rtFile));
        Assert.Equal(new Color32(0, 255, 0, 255), ImageCodec.Decode(File.ReadAllBytes(rtFile))!.GetPixel(10, 50));

        red.GameObject.AddComponent<Runner>().StartCoroutine(GameUtility.Capture(panel, "panel.png"));
        EngineLoop.StepFrames(3);
        var shot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(data, "ScreenShot", "panel.png")));
        Assert.NotNull(shot);
        Assert.Equal((40, 20), (shot.Width, shot.Height));
        Assert.Equal(new Color32(0, 0, 255, 255), shot.GetPixel(20, 10));
    }

    private sealed class Runner : Behaviour
    {
    }
}
