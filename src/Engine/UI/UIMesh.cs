namespace Engine.UI;

/// <summary>The built mesh of a graphic: vertices and triangles (three indices each) in the graphic's local space.</summary>
public sealed class UIMesh
{
    public List<UIVertex> Vertices { get; } = [];

    public List<int> Indices { get; } = [];

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }
}
