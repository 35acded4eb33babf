namespace Engine.UI;

/// <summary>The axis a slider direction runs along and whether its value grows against that axis.</summary>
internal static class SliderDirectionExtensions
{
    /// <summary>0 for the horizontal directions, 1 for the vertical ones.</summary>
    public static int Axis(this SliderDirection direction) =>
        direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>Whether the value grows leftwards or downwards.</summary>
    public static bool Reversed(this SliderDirection direction) =>
        direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
}
