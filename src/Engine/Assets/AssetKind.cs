namespace Engine.Assets;

/// <summary>What an entry of a bundle holds; stored as one byte in the table of contents.</summary>
public enum AssetKind : byte
{
    /// <summary>Text asset: the file's bytes verbatim (scripts may be encrypted or signed), readable as UTF-8.</summary>
    Text = 1,

    /// <summary>A PNG image, decoded when first used.</summary>
    Texture = 2,

    /// <summary>A rectangle of a texture entry of the same bundle.</summary>
    Sprite = 3,

    /// <summary>A tagged set of sprites, handed out through the late-bound atlas request.</summary>
    SpriteAtlas = 4,

    /// <summary>A UI template: a JSON document of objects, components and fields.</summary>
    Template = 5,

    /// <summary>The bundle dependency manifest.</summary>
    Manifest = 6,

    /// <summary>Bytes the engine does not interpret.</summary>
    Bytes = 7,
}
