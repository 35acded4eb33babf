using Engine.Core;

namespace Engine.Assets;

/// <summary>A tagged set of sprites; sprites that name an atlas by tag find it through <see cref="SpriteAtlasManager"/>.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Sprite[] sprites;

    public SpriteAtlas(string name, string tag, IEnumerable<Sprite> sprites)
    {
        Name = name;
        Tag = tag;
        this.sprites = [.. sprites];
    }

    public string Tag { get; }

    public int SpriteCount => sprites.Length;

    /// <summary>The first sprite named <paramref name="name"/>, or null.</summary>
    public Sprite? GetSprite(string name) => Array.Find(sprites, s => s.Name == name);

    public Sprite[] GetSprites() => [.. sprites];
}
