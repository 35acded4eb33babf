/*
 * Rebuilds the mesh of a text so that each glyph quad becomes a stack of colors.Length - 1 bands.
 * ModifyMesh reads the triangle stream, empties the builder, and walks each quad downwards, with
 * Paint colouring the glyph's own corners and Between making the edges in between. The finished
 * bands are then added back as plain triangles.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Host.Game.Utils;

/// <summary>Cuts every glyph into horizontal bands of equal height, coloured from top to bottom by a list of colours.</summary>
public class TextGradient : BaseMeshEffect
{
    public Color[] colors = [];
    public bool MultiplyTextColor;

    public static Color32 Multiply(Color32 a, Color32 b) => Color32.Multiply(a, b);

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled)
            return;
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        vh.Clear();
        // A null list counts as zero colours; one band needs two, a top and a bottom.
        var n = colors?.Length ?? 0;
        if (stream.Count < 6 || n < 2)
            return;
        var bands = new List<UIVertex>();
        // Steps by whole quads, so a trailing group of fewer than six vertices is left out.
        for (var q = 0; q + 5 < stream.Count; q += 6)
        {
            var topLeft = Paint(stream[q], colors![0]);
            var topRight = Paint(stream[q + 1], colors[0]);
            for (var k = 0; k <= n - 2; k++)
            {
                UIVertex bottomLeft, bottomRight;
                // The last band ends on the glyph's own bottom corners, stream vertices 4 (left)
                // and 3 (right), so no interpolation is needed.
                if (k == n - 2)
                {
                    bottomLeft = Paint(stream[q + 4], colors[n - 1]);
                    bottomRight = Paint(stream[q + 3], colors[n - 1]);
                }
                else
                {
                    // The fraction is of the height still left below the previous edge, not of the
                    // whole glyph. With four colours it is 2/3, then 1/2 of the remaining 2/3,
                    // which puts the edges at 2/3 and 1/3 of the height.
                    var t = (n - k - 2) / (float)(n - k - 1);
                    bottomLeft = Between(topLeft, stream[q + 4], t, colors[k + 1]);
                    bottomRight = Between(topRight, stream[q + 3], t, colors[k + 1]);
                }
                bands.AddRange([topLeft, topRight, bottomRight, bottomRight, bottomLeft, topLeft]);
                // This band's lower edge is the next one's upper edge, so neighbouring bands meet
                // without a gap.
                topLeft = bottomLeft;
                topRight = bottomRight;
            }
        }
        foreach (var v in bands)
            vh.AddVert(v);
        // Vertices are not shared and the builder was emptied first, so a vertex's index equals
        // its place in bands.
        for (var i = 0; i + 2 < bands.Count; i += 3)
            vh.AddTriangle(i, i + 1, i + 2);
    }

    private UIVertex Paint(UIVertex v, Color c)
    {
        // Without MultiplyTextColor the band colour replaces the text's own colour, alpha
        // included.
        v.Color = MultiplyTextColor ? Multiply(v.Color, Color32.FromColor(c)) : Color32.FromColor(c);
        return v;
    }

    // The point t of the way from the glyph's bottom vertex b back up to the edge vertex a.
    private UIVertex Between(UIVertex a, UIVertex b, float t, Color c)
    {
        var v = new UIVertex
        {
            Position = b.Position + (a.Position - b.Position) * t,
            Normal = b.Normal + (a.Normal - b.Normal) * t,
            Tangent = b.Tangent + (a.Tangent - b.Tangent) * t,
            Uv0 = b.Uv0 + (a.Uv0 - b.Uv0) * t,
            Uv1 = b.Uv1 + (a.Uv1 - b.Uv1) * t,
            Uv2 = Vector4.Zero,
            Uv3 = Vector4.Zero,
        };
        var own = Color32.FromColor(c);
        v.Color = MultiplyTextColor ? Multiply(Lerp(a.Color, b.Color, Math.Clamp(t, 0, 1)), own) : own;
        return v;
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
