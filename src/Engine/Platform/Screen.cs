using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// The screen the game draws to. The windowed backend keeps the size current; tests set any value. The safe area
/// is the whole screen unless set (origin at the lower left, in pixels).
/// </summary>
public static class Screen
{
    private const int DefaultWidth = 540;
    private const int DefaultHeight = 960;
    private const float DefaultDpi = 96f;

    private static Rect? safeArea;
    private static ScreenOrientation? orientation;

    public static int Width { get; set; } = DefaultWidth;

    public static int Height { get; set; } = DefaultHeight;

    public static float Dpi { get; set; } = DefaultDpi;

    /// <summary>Portrait when the screen is at least as tall as wide, landscape otherwise, unless set.</summary>
    public static ScreenOrientation Orientation
    {
        get => orientation ?? (Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft);
        set => orientation = value;
    }

    public static Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, Width, Height);
        set => safeArea = value;
    }

    /// <summary>Forgets a set safe area and orientation, so both follow the size again.</summary>
    public static void ClearOverrides()
    {
        safeArea = null;
        orientation = null;
    }

    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        Dpi = DefaultDpi;
        ClearOverrides();
    }
}
