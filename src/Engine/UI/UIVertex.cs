using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A vertex of a UI mesh. Texture coordinates have their origin at the texture's top-left pixel.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector4 Uv0;
    public Vector4 Uv1;
    public Vector4 Uv2;
    public Vector4 Uv3;

    /// <summary>A white vertex at the origin facing the viewer.</summary>
    public static UIVertex Simple => new()
    {
        Normal = new Vector3(0, 0, -1),
        Tangent = new Vector4(1, 0, 0, -1),
        Color = Color32.White,
    };
}
