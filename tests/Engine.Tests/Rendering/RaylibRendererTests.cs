using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RaylibRendererTests : EngineProbeTest
{
    [DisplayFact]
    public void TheWindowBackendReportsItsSizeAndRunsTheDrawCallbacksBetweenBeginAndEnd()
    {
        var drawn = 0;
        EngineLoop.Renderer = new RaylibRenderer("engine test", 320, 200) { ClearColor = Color.Blue };
        EngineLoop.Draw += renderer =>
        {
            Assert.True(renderer.IsWindowed);
            drawn++;
        };

        EngineLoop.StepFrames(3);
        EngineLoop.Shutdown();

        Assert.Equal(3, drawn);
        Assert.Equal((320, 200), (Screen.Width, Screen.Height));
        Assert.False(EngineLoop.Renderer.IsWindowed);
        Assert.Empty(Log.Failures);
    }

    [DisplayFact]
    public void TrianglesThatMakeQuadsGoOutAsFourCornersAndALoneTriangleAsOneQuad()
    {
        var renderer = new RaylibRenderer("engine test", 64, 64) { ClearColor = Color.Black };
        EngineLoop.Renderer = renderer;
        var red = new Color32(255, 0, 0, 255);
        var green = new Color32(0, 255, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        // Positions from the lower left: a red quad at the bottom left, a green one at the bottom right (its second
        // triangle written from another corner), and a blue triangle over the top left half of the top left square.
        RenderVertex V(float x, float y, Color32 c) => new(new System.Numerics.Vector2(x, y), default, c);
        RenderVertex[] vertices =
        [
            V(0, 0, red), V(0, 32, red), V(32, 32, red), V(32, 0, red),
            V(32, 0, green), V(32, 32, green), V(64, 32, green), V(64, 0, green),
            V(0, 32, blue), V(0, 64, blue), V(32, 64, blue),
        ];
        int[] indices = [0, 1, 2, 2, 3, 0, 4, 5, 6, 4, 6, 7, 8, 9, 10];
        // Drawn into a texture of its own, so that nothing of the window's surface can be read instead.
        var target = new RenderTexture(64, 64);
        PixelImage? shot = null;
        EngineLoop.Draw += r =>
        {
            r.SetTarget(target, Color.Black);
            r.DrawTriangles(null, vertices, indices, null);
            shot = r.ReadPixels(target);
            r.SetTarget(null, default);
        };

        EngineLoop.Step();

        Assert.Equal(12, renderer.LastFrameVertices);
        Assert.NotNull(shot);
        // The pixels' rows run from the top.
        Assert.Equal(red, shot.GetPixel(16, 48));
        Assert.Equal(green, shot.GetPixel(48, 48));
        Assert.Equal(blue, shot.GetPixel(6, 6));
        Assert.Equal(Color32.Black, shot.GetPixel(26, 26));
        Assert.Equal(Color32.Black, shot.GetPixel(48, 16));
        EngineLoop.Shutdown();
        Assert.Empty(Log.Failures);
    }
}
