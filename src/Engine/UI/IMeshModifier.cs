namespace Engine.UI;

/// <summary>A component that changes its graphic's mesh after the graphic built it; modifiers run in component order.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
