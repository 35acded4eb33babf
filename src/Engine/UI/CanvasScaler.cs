using System.Numerics;
using Engine.Platform;

namespace Engine.UI;

/// <summary>Sets its canvas's scale factor every frame from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public CanvasScaleMode UiScaleMode = CanvasScaleMode.ConstantPixelSize;
    public ScreenMatchMode MatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public Vector2 ReferenceResolution = new(800, 600);

    /// <summary>0 follows the width, 1 the height, in between a logarithmic blend.</summary>
    public float MatchWidthOrHeight;

    /// <summary>The factor of the constant-pixel-size mode.</summary>
    public float ScaleFactor = 1;

    /// <summary>The factor for a screen under the current settings.</summary>
    public float ComputeScaleFactor(Vector2 screen) => UiScaleMode == CanvasScaleMode.ConstantPixelSize
        ? ScaleFactor
        : ComputeScaleFactor(screen, ReferenceResolution, MatchMode, MatchWidthOrHeight);

    /// <summary>The scale-with-screen-size factor of a screen for a reference resolution.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1;
        var byWidth = screen.X / reference.X;
        var byHeight = screen.Y / reference.Y;
        return mode switch
        {
            ScreenMatchMode.Expand => Math.Min(byWidth, byHeight),
            ScreenMatchMode.Shrink => Math.Max(byWidth, byHeight),
            // Blending the logarithms keeps the two ends exact and the middle a geometric mean.
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), Math.Clamp(match, 0, 1))),
        };
    }

    /// <summary>Applies the factor to the canvas now.</summary>
    public void Handle()
    {
        if (GetComponent<Canvas>() is not { } canvas || !canvas.IsRootCanvas || canvas.RenderMode == RenderMode.WorldSpace) return;
        canvas.ScaleFactor = ComputeScaleFactor(new Vector2(Screen.Width, Screen.Height));
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        CanvasUpdateRegistry.WillRebuild += Handle;
        Handle();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        CanvasUpdateRegistry.WillRebuild -= Handle;
        if (GetComponent<Canvas>() is { } canvas) canvas.ScaleFactor = 1;
    }
}
