using Engine.Assets;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Shows a whole texture, or the part of it given by a rectangle in texture coordinates, over its rectangle.</summary>
public class RawImage : Graphic
{
    [SerializeField] private Texture2D? texture;
    [SerializeField] private Rect uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture
    {
        get => texture;
        set
        {
            if (ReferenceEquals(texture, value)) return;
            texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates (origin at the top-left pixel).</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            if (uvRect == value) return;
            uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <inheritdoc />
    public override ITexture? MainTexture => texture;

    /// <inheritdoc />
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (RectTransform is { } rt) AddQuad(vh, rt.Rect, VertexColor, uvRect);
    }
}
