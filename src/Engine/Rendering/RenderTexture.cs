namespace Engine.Rendering;

/// <summary>An off-screen target that a camera can draw into and whose pixels can be read back.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture of {width} x {height} is empty.");
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The backend's texture, created when first drawn into.</summary>
    internal object? Native { get; set; }
}
