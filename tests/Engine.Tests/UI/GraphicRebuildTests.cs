/*
 * Checks the path from a changed graphic to its mesh and on to the draw calls. Setting a property
 * marks the graphic dirty; the rebuild happens later, in EngineLoop.Step or when
 * CanvasUpdateRegistry.ForceUpdateCanvases is called, and runs the mesh modifiers on the result.
 * The tests therefore change something, trigger one of these two, and then read Mesh, the text
 * generator or CanvasDrawing.LastDrawCalls. The text tests also cover line breaking and a font
 * atlas that grows under texts already built.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Fonts;
using Engine.UI;

namespace Engine.Tests.UI;

public class GraphicRebuildTests : UITest
{
    /// <summary>
    /// Moves each vertex along X by a fixed amount and writes it back at the same index, so count
    /// and order stay as they were. The journal, if set, records each run, which shows both the
    /// order of the modifiers and how often they ran.
    /// </summary>
    private sealed class Shift : BaseMeshEffect
    {
        public float By;
        public List<string>? Journal;

        public override void ModifyMesh(VertexHelper vh)
        {
            Journal?.Add($"shift {By}");
            var v = default(UIVertex);
            for (var i = 0; i < vh.CurrentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.Position.X += By;
                vh.SetUIVertex(v, i);
            }
        }
    }

    /// <summary>
    /// Makes the rebuild of its own graphic fail, to show what happens to the others.
    /// </summary>
    private sealed class Broken : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh) => throw new InvalidOperationException("broken modifier");
    }

    [Fact]
    public void MeshModifiersRunInComponentOrderAndDisabledOnesAreSkipped()
    {
        var canvas = NewCanvas();
        var image = NewGraphic<RawImage>("image", canvas.Transform, new Vector2(10, 10));
        var journal = new List<string>();
        var first = image.GameObject.AddComponent<Shift>();
        (first.By, first.Journal) = (1, journal);
        var second = image.GameObject.AddComponent<Shift>();
        (second.By, second.Journal) = (10, journal);
        var third = image.GameObject.AddComponent<Shift>();
        (third.By, third.Journal) = (100, journal);
        third.Enabled = false;
        EngineLoop.Step();

        Assert.Equal(new[] { "shift 1", "shift 10" }, journal);
        // The left edge of a centred 10-wide image is at -5, and the two enabled shifts add 1 +
        // 10. The disabled one would have added another 100.
        Assert.Equal(-5 + 11, image.Mesh.Vertices[0].Position.X);
    }

    [Fact]
    public void RebuildsHappenOncePerFrameOrWhenForcedAndAFailingModifierSparesTheOthers()
    {
        var canvas = NewCanvas();
        var broken = NewGraphic<RawImage>("broken", canvas.Transform, new Vector2(10, 10));
        broken.GameObject.AddComponent<Broken>();
        var fine = NewGraphic<RawImage>("fine", canvas.Transform, new Vector2(10, 10));
        var dirtied = 0;
        fine.RegisterDirtyVerticesCallback(() => dirtied++);

        fine.Color = Color.Red;
        fine.Color = Color.Green;
        // The callback fires for each colour change, while the mesh itself waits for the forced
        // update and then holds only the last colour.
        Assert.Equal(2, dirtied);
        Assert.True(fine.IsVerticesDirty);
        CanvasUpdateRegistry.ForceUpdateCanvases();
        Assert.False(fine.IsVerticesDirty);
        Assert.Equal(new Color32(0, 255, 0, 255), fine.Mesh.Vertices[0].Color);
        // The modifier's exception ends up in the log and does not come out of
        // ForceUpdateCanvases.
        Assert.Contains(Log.Failures, e => e.Contains("broken modifier"));
    }

    [Fact]
    public void ATextLaysOutForItsRectangleAndExposesTheLinesAsDisplayed()
    {
        var canvas = NewCanvas();
        var text = NewGraphic<Text>("text", canvas.Transform, new Vector2(1000, 200));
        text.FontSize = 20;
        text.Value = "one two three";
        CanvasUpdateRegistry.ForceUpdateCanvases();
        Assert.Equal(1, text.CachedTextGenerator.LineCount);
        // Each character takes four vertices, spaces included: 13 characters make 52.
        Assert.Equal(4 * text.Value.Length, text.Mesh.Vertices.Count);

        // Half the width the text needs on one line forces at least one break.
        text.RectTransform!.SizeDelta = new Vector2(text.PreferredWidth / 2, 200);
        CanvasUpdateRegistry.ForceUpdateCanvases();
        Assert.True(text.CachedTextGenerator.LineCount >= 2);
        // Where the break falls depends on the font's glyph widths, so a line starting at "two"
        // (index 4) or at "three" (index 8) is accepted.
        Assert.Contains(text.CachedTextGenerator.Lines, l => l.StartCharIdx == "one two ".Length || l.StartCharIdx == "one ".Length);
    }

    [Fact]
    public void AGrowingAtlasRebuildsTheTextsThatUseItInTheSameFrame()
    {
        var canvas = NewCanvas();
        // Both texts must share this one font, and so its atlas, for the growth caused by one to
        // affect the other.
        var font = Font.LoadSystem();
        var small = NewGraphic<Text>("small", canvas.Transform, new Vector2(400, 100));
        small.Font = font;
        small.Value = "Hello";
        CanvasUpdateRegistry.ForceUpdateCanvases();
        var before = small.Mesh.Vertices[2].Uv0;

        var big = NewGraphic<Text>("big", canvas.Transform, new Vector2(4000, 4000));
        big.Font = font;
        big.FontSize = 60;
        // 200 different characters at size 60 need far more atlas room than "Hello" did.
        big.Value = string.Concat(Enumerable.Range(0x4E00, 200).Select(c => (char)c));
        EngineLoop.Step();

        Assert.False(small.IsVerticesDirty);
        // UVs are fractions of the atlas size, so the old ones would point at the wrong place
        // after the growth.
        Assert.NotEqual(before, small.Mesh.Vertices[2].Uv0);
        var uv = small.Mesh.Vertices[0].Uv0;
        var corner = small.Mesh.Vertices[2].Uv0;
        // The midpoint of two opposite corners, scaled to atlas pixels, is the middle of the "H".
        // That lies on its crossbar, so the alpha there must not be zero.
        var centre = new Vector2((uv.X + corner.X) / 2 * font.Atlas.Width, (uv.Y + corner.Y) / 2 * font.Atlas.Height);
        Assert.True(font.Atlas.AlphaAt((int)centre.X, (int)centre.Y) > 0, "the first glyph should still be found in the grown atlas");
    }

    [Fact]
    public void DrawingBatchesNeighboursThatShareATextureAndSkipsCulledGraphics()
    {
        var canvas = NewCanvas();
        var texture = new Texture2D("white", 1, 1, [255, 255, 255, 255]);
        for (var i = 0; i < 3; i++) NewGraphic<RawImage>($"image{i}", canvas.Transform, new Vector2(10, 10)).Texture = texture;
        EngineLoop.Step();
        Assert.Equal(1, CanvasDrawing.LastDrawCalls);

        var label = NewGraphic<Text>("label", canvas.Transform, new Vector2(100, 20));
        label.Value = "x";
        label.Transform.SetSiblingIndex(1);
        EngineLoop.Step();
        // The label now sits between the first image and the other two. Drawing order must hold,
        // so the images no longer form one batch: image, label, two images.
        Assert.Equal(3, CanvasDrawing.LastDrawCalls);

        var viewport = NewRect("viewport", canvas.Transform, new Vector2(10, 10), new Vector2(300, 0));
        viewport.GameObject.AddComponent<RectMask2D>();
        // The image lies 200 units above a viewport only 10 high, so the mask leaves nothing of it
        // visible and the draw count stays at 3.
        NewGraphic<RawImage>("hidden", viewport, new Vector2(10, 10), new Vector2(0, 200)).Texture = texture;
        EngineLoop.Step();
        Assert.Equal(3, CanvasDrawing.LastDrawCalls);
    }
}
