using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.UI;

/// <summary>Sets its canvas's scale factor every frame from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    [SerializeField] private CanvasScaleMode uiScaleMode = CanvasScaleMode.ConstantPixelSize;
    [SerializeField] private ScreenMatchMode matchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] private Vector2 referenceResolution = new(800, 600);
    [SerializeField] private float matchWidthOrHeight;
    [SerializeField] private float scaleFactor = 1;

    // A change applies at once, so that what is placed right after it sees the new scale.
    public CanvasScaleMode UiScaleMode
    {
        get => uiScaleMode;
        set => Set(ref uiScaleMode, value);
    }

    public ScreenMatchMode MatchMode
    {
        get => matchMode;
        set => Set(ref matchMode, value);
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => Set(ref referenceResolution, value);
    }

    /// <summary>0 follows the width, 1 the height, in between a logarithmic blend.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => Set(ref matchWidthOrHeight, value);
    }

    /// <summary>The factor of the constant-pixel-size mode.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => Set(ref scaleFactor, value);
    }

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

    private void Set<T>(ref T field, T value)
    {
        field = value;
        if (IsActiveAndEnabled) Handle();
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
