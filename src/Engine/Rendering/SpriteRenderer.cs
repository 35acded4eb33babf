using System.Numerics;
using Engine.Assets;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite in the world, seen through the cameras: 100 sprite pixels make one world unit, placed by the
/// sprite's pivot. Higher sorting orders draw over lower ones; within an order, farther sprites draw first.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    private const float PixelsPerUnit = 100;
    private static readonly List<SpriteRenderer> Active = [];
    private static readonly List<SpriteRenderer> Visible = [];
    private static readonly RenderVertex[] Quad = new RenderVertex[4];
    private static readonly int[] QuadIndices = [0, 1, 2, 2, 3, 0];

    public Sprite? Sprite;
    public Color Color = Color.White;
    public int SortingOrder;
    public bool FlipX;
    public bool FlipY;

    /// <summary>Draws every enabled sprite renderer for a camera, in sorting order.</summary>
    // The camera the sort is for, in fields rather than captured, so that drawing allocates no closure per frame.
    private static Vector3 sortEye;
    private static Vector3 sortForward;
    private static readonly Comparison<SpriteRenderer> ByOrderThenFarthest = (a, b) =>
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : Vector3.Dot(b.Transform.Position - sortEye, sortForward).CompareTo(Vector3.Dot(a.Transform.Position - sortEye, sortForward));
    };

    public static void DrawVisible(IRenderer renderer, Camera camera)
    {
        Visible.Clear();
        foreach (var r in Active)
        {
            if (r.Sprite != null && r.Sprite.Texture.Width > 0) Visible.Add(r);
        }
        sortForward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        sortEye = camera.Transform.Position;
        Visible.Sort(ByOrderThenFarthest);
        foreach (var r in Visible) r.Draw(renderer, camera);
        Visible.Clear();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Active.Add(this);
        FrameDrawing.Install();
    }

    /// <inheritdoc />
    protected override void OnDisable() => Active.Remove(this);

    private void Draw(IRenderer renderer, Camera camera)
    {
        var sprite = Sprite!;
        var texture = sprite.Texture;
        var r = sprite.Rect;
        var size = r.Size / PixelsPerUnit;
        var min = -sprite.Pivot * size;
        var max = min + size;
        float u0 = r.XMin / texture.Width, u1 = r.XMax / texture.Width;
        // Sprite rectangles count rows from the bottom, texture coordinates from the top.
        float vTop = 1 - r.YMax / texture.Height, vBottom = 1 - r.YMin / texture.Height;
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (vTop, vBottom) = (vBottom, vTop);
        var matrix = Transform.LocalToWorldMatrix;
        var color = Color32.FromColor(Color);
        Quad[0] = Corner(camera, matrix, min.X, max.Y, u0, vTop, color);
        Quad[1] = Corner(camera, matrix, max.X, max.Y, u1, vTop, color);
        Quad[2] = Corner(camera, matrix, max.X, min.Y, u1, vBottom, color);
        Quad[3] = Corner(camera, matrix, min.X, min.Y, u0, vBottom, color);
        renderer.DrawTriangles(texture, Quad, QuadIndices, null);
    }

    private static RenderVertex Corner(Camera camera, Matrix4x4 matrix, float x, float y, float u, float v, Color32 color)
    {
        var screen = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, 0), matrix));
        return new RenderVertex(new Vector2(screen.X, screen.Y), new Vector2(u, v), color);
    }
}
