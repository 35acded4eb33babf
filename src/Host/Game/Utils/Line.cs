/*
 * Turns a start index and a character count into an inclusive range of stream vertices.
 */
namespace Host.Game.Utils;

/// <summary>The triangle-stream vertices of one line of text: six per character.</summary>
public class Line
{
    private readonly int _startVertexIndex;
    private readonly int _endVertexIndex;
    private readonly int _vertexCount;

    public Line(int startVertexIndex, int length)
    {
        _startVertexIndex = startVertexIndex;
        // Inclusive: start 18 with length 2 ends at 29, and length 0 ends one before the start, an
        // empty range.
        _endVertexIndex = startVertexIndex + 6 * length - 1;
        _vertexCount = 6 * length;
    }

    public int StartVertexIndex => _startVertexIndex;

    public int EndVertexIndex => _endVertexIndex;

    public int VertexCount => _vertexCount;
}
