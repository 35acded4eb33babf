namespace Engine.UI;

/// <summary>How an image draws its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine pieces: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part of the sprite, from one edge, by the fill amount (progress bars).</summary>
    Filled,
}
