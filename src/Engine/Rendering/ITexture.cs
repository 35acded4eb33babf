namespace Engine.Rendering;

/// <summary>Pixels that a backend can upload and draw with.</summary>
public interface ITexture
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }

    /// <summary>Height in pixels.</summary>
    int Height { get; }

    /// <summary>Changes whenever the pixels or the size change, so that a backend knows to upload again.</summary>
    int Version { get; }

    /// <summary>The pixels as RGBA, 4 bytes each, rows from top to bottom; empty when there are none to show.</summary>
    ReadOnlySpan<byte> GetPixels();
}
