using System.Numerics;
using Engine.Core;

namespace Engine.Assets;

/// <summary>A rectangle of a texture (in pixels, origin bottom-left) with a pivot given as a fraction of it.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, Vector4 border)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    /// <summary>Pivot as a fraction of <see cref="Rect"/>: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Edges kept unscaled when the sprite is drawn sliced, in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, string? name = null, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(name ?? texture.Name, texture, rect, pivot, border);
    }
}
