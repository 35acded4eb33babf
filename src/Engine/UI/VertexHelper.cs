using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Builds a graphic's mesh: vertices and triangles. Quads are corners 0 top-left, 1 top-right, 2 bottom-right and
/// 3 bottom-left, split into the triangles (0, 1, 2) and (2, 3, 0); the triangle stream repeats each triangle's vertices.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> verts = [];
    private readonly List<int> indices = [];

    public int CurrentVertCount => verts.Count;

    public int CurrentIndexCount => indices.Count;

    public void Clear()
    {
        verts.Clear();
        indices.Clear();
    }

    /// <summary>Reads vertex i.</summary>
    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = verts[i];

    /// <summary>Replaces vertex i.</summary>
    public void SetUIVertex(UIVertex vertex, int i) => verts[i] = vertex;

    public void AddVert(UIVertex vertex) => verts.Add(vertex);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0)
    {
        var v = UIVertex.Simple;
        v.Position = position;
        v.Color = color;
        v.Uv0 = new Vector4(uv0, 0, 0);
        verts.Add(v);
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds four vertices in corner order and their two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        var start = verts.Count;
        for (var i = 0; i < 4; i++) verts.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices with triangles whose indices count from the first of them.</summary>
    public void AddUIVertexStream(IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> triangleIndices)
    {
        var start = verts.Count;
        foreach (var v in vertices) verts.Add(v);
        foreach (var i in triangleIndices) indices.Add(start + i);
    }

    /// <summary>Adds a triangle stream: every three vertices make one triangle.</summary>
    public void AddUIVertexTriangleStream(IReadOnlyList<UIVertex> stream)
    {
        var start = verts.Count;
        var whole = stream.Count - stream.Count % 3;
        for (var i = 0; i < whole; i++) verts.Add(stream[i]);
        for (var i = 0; i < whole; i++) indices.Add(start + i);
    }

    /// <summary>The mesh as a triangle stream: the three vertices of each triangle in order.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in indices) stream.Add(verts[i]);
    }

    /// <summary>Copies the built mesh into a graphic's mesh.</summary>
    public void FillMesh(UIMesh mesh)
    {
        mesh.Clear();
        mesh.Vertices.AddRange(verts);
        mesh.Indices.AddRange(indices);
    }
}
