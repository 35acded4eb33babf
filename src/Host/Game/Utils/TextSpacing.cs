/*
 * Moves each character right in proportion to its place in its line, then moves centred and
 * right-aligned lines back as a whole. ModifyMesh cuts the text into Line ranges, and Space
 * handles each range in two passes over the shared stream. Store writes every change to both the
 * stream and the builder, as the second pass reads what the first one left. The ranges rely on the
 * stream holding six vertices for each character of the text, newlines included.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Host.Game.Utils;

/// <summary>Adds letter spacing to a text, keeping centred and right-aligned lines where they were.</summary>
public class TextSpacing : BaseMeshEffect
{
    public float _textSpacing = 1f;

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0)
            return;
        if (GetComponent<Text>() is not { } text)
        {
            Debug.LogError("Missing Text component");
            return;
        }
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        foreach (var line in Lines(text.Value))
            Space(vh, stream, line, text.Alignment);
    }

    // Every line but the last also owns the quad of the newline that ends it; the first always does.
    private static List<Line> Lines(string text)
    {
        var parts = text.Split('\n');
        var lines = new List<Line>(parts.Length);
        for (var i = 0; i < parts.Length; i++)
        {
            // Ranges follow on without gaps: "ab\ncd" gives 0 to 17, newline included, then 18 to
            // 29.
            var start = i == 0 ? 0 : lines[i - 1].EndVertexIndex + 1;
            var last = i == parts.Length - 1 && i > 0;
            lines.Add(new Line(start, parts[i].Length + (last ? 0 : 1)));
        }
        return lines;
    }

    private void Space(VertexHelper vh, List<UIVertex> stream, Line line, TextAnchor alignment)
    {
        Vector3 firstPlain = Vector3.Zero, lastPlain = Vector3.Zero, firstShifted = Vector3.Zero, lastShifted = Vector3.Zero;
        for (var j = line.StartVertexIndex; j <= line.EndVertexIndex; j++)
        {
            // The range comes from the text's length, so it can reach past the vertices the mesh
            // really has.
            if (j < 0 || j >= stream.Count)
                continue;
            var v = stream[j];
            lastPlain = v.Position;
            // A position near zero stands for "not taken yet".
            if (firstPlain.LengthSquared() < 1e-10f)
                firstPlain = v.Position;
            // Integer division gives the character's index in the line, so all six vertices move
            // together: with spacing 2 the third character moves by 4.
            if (j > 0)
                v.Position.X += _textSpacing * ((j - line.StartVertexIndex) / 6);
            if (firstShifted.LengthSquared() < 1e-10f)
                firstShifted = v.Position;
            lastShifted = v.Position;
            Store(vh, stream, j, v);
        }
        Vector3 offset;
        // The offset undoes the drift of the line's middle or its end. If the last of three
        // characters moved by 4, a centred line goes back by 2 and a right-aligned one by 4; other
        // alignments keep their start and need no second pass.
        if (alignment is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter)
            offset = (firstPlain + lastPlain) / 2 - (firstShifted + lastShifted) / 2;
        else if (alignment is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight)
            offset = lastPlain - lastShifted;
        else
            return;
        for (var j = line.StartVertexIndex; j <= line.EndVertexIndex; j++)
        {
            if (j < 0 || j >= stream.Count)
                continue;
            var v = stream[j];
            v.Position += offset;
            Store(vh, stream, j, v);
        }
    }

    // Stream vertices 3 and 5 of a quad repeat builder corners 2 and 0, so only 0, 1, 2 and 4 are written back.
    private static void Store(VertexHelper vh, List<UIVertex> stream, int j, UIVertex v)
    {
        stream[j] = v;
        var corner = j % 6;
        // Six stream vertices map to four builder vertices per quad: j = 10 is corner 4 of quad 1,
        // so index 7.
        var index = corner <= 2 ? j / 6 * 4 + corner : corner == 4 ? j / 6 * 4 + 3 : -1;
        if (index >= 0 && index < vh.CurrentVertCount)
            vh.SetUIVertex(v, index);
    }
}
