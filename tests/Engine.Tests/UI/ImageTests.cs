/*
 * Checks the quads that Image builds for its simple, sliced and filled types, as positions around
 * the rectangle's centre and UVs into the texture. Each test sets up a canvas and an image through
 * NewImage, changes properties, forces a canvas update and reads the mesh. Sprite rectangles count
 * from the texture's bottom, whereas V counts from the top, so the expected V values are flipped.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageTests : UITest
{
    // A 100 x 50 texture; the sprite is its right half's lower 40 rows (origin bottom-left): x 50..100, y 0..40.
    private static Sprite HalfSprite(Vector4 border = default) =>
        Sprite.Create(new Texture2D("sheet", 100, 50, new byte[100 * 50 * 4]), new Rect(50, 0, 50, 40), new Vector2(0.5f, 0.5f), "half", border);

    private static Image NewImage(Vector2 size, Sprite sprite)
    {
        var canvas = NewCanvas();
        var image = NewGraphic<Image>("image", canvas.Transform, size);
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Returns the four vertices of one quad in mesh order. Index 0 is the upper left corner and
    /// index 2 the lower right, so these two are enough to pin an upright quad.
    /// </summary>
    private static (Vector3 Position, Vector2 Uv)[] Corners(Image image, int quad) =>
        image.Mesh.Vertices.Skip(4 * quad).Take(4).Select(v => (v.Position, new Vector2(v.Uv0.X, v.Uv0.Y))).ToArray();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.001f, $"expected {expected}, got {actual}");

    /// <summary>
    /// UVs run from 0 to 1, so the tolerance is tighter than for positions: 0.0001 is a hundredth
    /// of a pixel across the 100-wide texture.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.0001f, $"expected {expected}, got {actual}");

    [Fact]
    public void ASimpleImageMapsTheSpriteRectangleWithRowsCountedFromTheTop()
    {
        var image = NewImage(new Vector2(200, 100), HalfSprite());
        CanvasUpdateRegistry.ForceUpdateCanvases();
        var c = Corners(image, 0);
        Near(new Vector3(-100, 50, 0), c[0].Position);
        // U starts at 50/100. The sprite's top edge is 40 rows up in a texture of 50, which is 10
        // from the top: V = 10/50 = 0.2.
        Near(new Vector2(0.5f, 0.2f), c[0].Uv);
        Near(new Vector3(100, -50, 0), c[2].Position);
        Near(new Vector2(1, 1), c[2].Uv);

        // The smaller of 200/50 = 4 and 100/40 = 2.5 decides the scale, so the height is filled
        // and the width is not.
        image.PreserveAspect = true;
        CanvasUpdateRegistry.ForceUpdateCanvases();
        // 50 x 40 fitted into 200 x 100 around the centre: 125 x 100.
        Near(new Vector3(-62.5f, 50, 0), Corners(image, 0)[0].Position);
    }

    [Fact]
    public void ASlicedImageKeepsItsBordersAndStretchesTheMiddle()
    {
        // The border is left 10, bottom 5, right 20, top 8, which puts the inner edges at -90 and
        // 80 across and at -45 and 42 up.
        var image = NewImage(new Vector2(200, 100), HalfSprite(new Vector4(10, 5, 20, 8)));
        image.Type = ImageType.Sliced;
        CanvasUpdateRegistry.ForceUpdateCanvases();
        Assert.Equal(9 * 4, image.Mesh.Vertices.Count);
        var xs = image.Mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        var ys = image.Mesh.Vertices.Select(v => v.Position.Y).Distinct().Order().ToArray();
        Assert.Equal(new[] { -100f, -90, 80, 100 }, xs);
        Assert.Equal(new[] { -50f, -45, 42, 50 }, ys);
        // The lower-left piece shows the sprite's lower-left 10 x 5 pixels: texture rows 45 to 50 from the top.
        var lowerLeft = Corners(image, 0);
        Near(new Vector2(0.5f, 0.9f), lowerLeft[0].Uv);
        Near(new Vector2(0.6f, 1), lowerLeft[2].Uv);

        image.FillCenter = false;
        // The side borders need 30 units but only 15 are there, so both shrink by half, to 5 and
        // 10. They meet at -7.5 + 5 = -2.5, leaving two columns of three pieces.
        image.RectTransform!.SizeDelta = new Vector2(15, 100);
        CanvasUpdateRegistry.ForceUpdateCanvases();
        Assert.Equal(6 * 4, image.Mesh.Vertices.Count); // no middle column left, and no centre
        Assert.Equal(new[] { -7.5f, -2.5f, 7.5f }, image.Mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray());
    }

    /// <summary>
    /// Each row gives the upper left corner and its UV, then the lower right. Origin 0 fills from
    /// the left or the bottom, 1 from the right or the top. Horizontal from 0: 0.6 of 200 is 120,
    /// so the quad ends at 20, with U = 0.5 + 0.6 * 0.5 = 0.8. Vertical from 0: the top drops to
    /// 10, with V = 0.2 + 0.4 * 0.8 = 0.52.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -100, 50, 0.5f, 0.2f, 20, -50, 0.8f, 1)]
    [InlineData(FillMethod.Horizontal, 1, -20, 50, 0.7f, 0.2f, 100, -50, 1, 1)]
    [InlineData(FillMethod.Vertical, 0, -100, 10, 0.5f, 0.52f, 100, -50, 1, 1)]
    [InlineData(FillMethod.Vertical, 1, -100, 50, 0.5f, 0.2f, 100, -10, 1, 0.68f)]
    public void AFilledImageShowsTheAmountFromItsOrigin(FillMethod method, int origin, float x0, float y0, float u0, float v0,
        float x1, float y1, float u1, float v1)
    {
        var image = NewImage(new Vector2(200, 100), HalfSprite());
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.6f;
        CanvasUpdateRegistry.ForceUpdateCanvases();
        var c = Corners(image, 0);
        Near(new Vector3(x0, y0, 0), c[0].Position);
        Near(new Vector3(x1, y1, 0), c[2].Position);
        Near(new Vector2(u0, v0), c[0].Uv);
        Near(new Vector2(u1, v1), c[2].Uv);
        image.FillAmount = 0;
        CanvasUpdateRegistry.ForceUpdateCanvases();
        // An amount of zero leaves no vertices at all, not a quad without area.
        Assert.Empty(image.Mesh.Vertices);
    }
}
