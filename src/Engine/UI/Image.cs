using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Shows a sprite (from a texture or an atlas) over its rectangle: whole, in nine slices, or filled from one edge.
/// Without a sprite it is a rectangle of its colour.
/// </summary>
public class Image : Graphic
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private ImageType type;
    [SerializeField] private bool preserveAspect;
    [SerializeField] private bool fillCenter = true;
    [SerializeField] private FillMethod fillMethod;
    [SerializeField] private int fillOrigin;
    [SerializeField] private float fillAmount = 1;

    public Sprite? Sprite
    {
        get => sprite;
        set => Set(ref sprite, value);
    }

    public ImageType Type
    {
        get => type;
        set => Set(ref type, value);
    }

    /// <summary>Draws a simple image at the sprite's proportions, fitted inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => Set(ref preserveAspect, value);
    }

    /// <summary>Whether a sliced image draws its middle piece.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set => Set(ref fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => Set(ref fillMethod, value);
    }

    /// <summary>0 grows from the left or bottom edge, 1 from the right or top edge.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => Set(ref fillOrigin, value);
    }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => Set(ref fillAmount, Math.Clamp(value, 0, 1));
    }

    /// <inheritdoc />
    public override ITexture? MainTexture => sprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's pixels (one pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        if (sprite == null || RectTransform is not { } rt) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = sprite.Rect.Size;
    }

    /// <inheritdoc />
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (RectTransform is not { } rt) return;
        var r = rt.Rect;
        var c = VertexColor;
        if (sprite == null || sprite.Texture.Width == 0 || sprite.Texture.Height == 0)
        {
            AddQuad(vh, r, c, new Rect(0, 0, 1, 1));
            return;
        }
        var uv = SpriteUv(sprite);
        switch (type)
        {
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                AddSliced(vh, r, c, sprite, uv);
                break;
            case ImageType.Filled:
                AddFilled(vh, r, c, uv);
                break;
            default:
                AddQuad(vh, preserveAspect ? Fit(r, rt.Pivot, sprite.Rect.Size) : r, c, uv);
                break;
        }
    }

    // The sprite's pixels in texture coordinates with the origin at the top-left pixel (sprite rectangles count from the bottom).
    private static Rect SpriteUv(Sprite s)
    {
        float w = s.Texture.Width, h = s.Texture.Height;
        var r = s.Rect;
        return new Rect(r.XMin / w, 1 - r.YMax / h, r.Width / w, r.Height / h);
    }

    private static Rect Fit(Rect r, Vector2 pivot, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        var aspect = spriteSize.X / spriteSize.Y;
        var size = r.Width / r.Height > aspect ? new Vector2(r.Height * aspect, r.Height) : new Vector2(r.Width, r.Width / aspect);
        var shift = (r.Size - size) * pivot;
        return new Rect(r.XMin + shift.X, r.YMin + shift.Y, size.X, size.Y);
    }

    private void AddSliced(VertexHelper vh, Rect r, Color32 c, Sprite s, Rect uv)
    {
        var border = s.Border;
        // Borders that do not fit the rectangle shrink in proportion.
        var sx = border.X + border.Z > r.Width && border.X + border.Z > 0 ? r.Width / (border.X + border.Z) : 1;
        var sy = border.Y + border.W > r.Height && border.Y + border.W > 0 ? r.Height / (border.Y + border.W) : 1;
        float[] xs = [r.XMin, r.XMin + border.X * sx, r.XMax - border.Z * sx, r.XMax];
        float[] ys = [r.YMin, r.YMin + border.Y * sy, r.YMax - border.W * sy, r.YMax];
        float tw = s.Texture.Width, th = s.Texture.Height;
        float[] us = [uv.XMin, uv.XMin + border.X / tw, uv.XMax - border.Z / tw, uv.XMax];
        // Texture rows count from the top: the bottom edge has the largest coordinate.
        float[] vs = [uv.YMax, uv.YMax - border.Y / th, uv.YMin + border.W / th, uv.YMin];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (!fillCenter && row == 1 && column == 1) continue;
                if (xs[column + 1] - xs[column] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
                var piece = Rect.MinMax(xs[column], ys[row], xs[column + 1], ys[row + 1]);
                AddQuad(vh, piece, c, Rect.MinMax(us[column], vs[row + 1], us[column + 1], vs[row]));
            }
        }
    }

    private void AddFilled(VertexHelper vh, Rect r, Color32 c, Rect uv)
    {
        if (fillAmount <= 0) return;
        var a = fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            var width = r.Width * a;
            var du = uv.Width * a;
            var piece = fillOrigin == 1 ? new Rect(r.XMax - width, r.YMin, width, r.Height) : new Rect(r.XMin, r.YMin, width, r.Height);
            var pieceUv = fillOrigin == 1 ? new Rect(uv.XMax - du, uv.YMin, du, uv.Height) : new Rect(uv.XMin, uv.YMin, du, uv.Height);
            AddQuad(vh, piece, c, pieceUv);
        }
        else
        {
            var height = r.Height * a;
            var dv = uv.Height * a;
            // From the bottom, the shown texture rows are the last ones; from the top, the first.
            var piece = fillOrigin == 1 ? new Rect(r.XMin, r.YMax - height, r.Width, height) : new Rect(r.XMin, r.YMin, r.Width, height);
            var pieceUv = fillOrigin == 1 ? new Rect(uv.XMin, uv.YMin, uv.Width, dv) : new Rect(uv.XMin, uv.YMax - dv, uv.Width, dv);
            AddQuad(vh, piece, c, pieceUv);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }
}
