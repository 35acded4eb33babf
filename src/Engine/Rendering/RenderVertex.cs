using System.Numerics;

namespace Engine.Rendering;

/// <summary>A vertex ready to draw: position in target pixels (origin lower left), texture coordinates (origin top left), colour.</summary>
public struct RenderVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public RenderVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
