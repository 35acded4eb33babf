namespace Engine.UI;

/// <summary>What text does below its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height are left out.</summary>
    Truncate,

    /// <summary>Every line is shown, past the bottom edge if need be.</summary>
    Overflow,
}
