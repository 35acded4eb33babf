/*
 * Keeps one tint per selection state and turns a state into its finished colour by picking the
 * tint and scaling it.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>The tints of a control's states.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor,
    Color DisabledColor, float ColorMultiplier = 1)
{
    /// <summary>
    /// Start from this, not from default(ColorBlock), whose multiplier is 0 and makes every tint
    /// zero.
    /// </summary>
    public static ColorBlock Default => new(
        Color.White,
        Color.FromBytes(245, 245, 245),
        Color.FromBytes(200, 200, 200),
        Color.FromBytes(245, 245, 245),
        Color.FromBytes(200, 200, 200, 128));

    /// <summary>The tint of a state, times the multiplier.</summary>
    public readonly Color For(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        // Alpha is scaled too, so a multiplier of 0.5 also halves the opacity; nothing is clamped
        // here.
        return new Color(c.R * ColorMultiplier, c.G * ColorMultiplier, c.B * ColorMultiplier, c.A * ColorMultiplier);
    }
}
