/*
 * Finds the highest and lowest vertex of the whole mesh, then recolours each vertex by the half it
 * lies in and rebuilds the mesh from the changed stream. The split is taken over all lines
 * together, not per line or glyph.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Host.Game.Utils;

/// <summary>Colours the upper half of a text with one colour and the lower half with another.</summary>
public class TextGradientTwo : BaseMeshEffect
{
    [SerializeField] private Color32 topColor = new(255, 255, 255, 255);
    [SerializeField] private Color32 bottomColor = new(0, 0, 0, 255);

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled)
            return;
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        if (stream.Count == 0)
            return;
        // Starts from a real vertex, since zero would distort the range of a text lying wholly
        // above or below the origin.
        float top = stream[0].Position.Y, bottom = stream[0].Position.Y;
        foreach (var v in stream)
        {
            top = Math.Max(top, v.Position.Y);
            bottom = Math.Min(bottom, v.Position.Y);
        }
        var half = (top - (double)bottom) * 0.5;
        for (var i = 0; i < stream.Count; i++)
        {
            var v = stream[i];
            // With bottom -10 and top 30, half is 20, so y 10 and above takes topColor.
            v.Color = v.Position.Y - (double)bottom >= half ? topColor : bottomColor;
            stream[i] = v;
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
    }
}
