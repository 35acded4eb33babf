namespace Engine.UI;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break to stay within the width.</summary>
    Wrap,

    /// <summary>Lines break only at newlines and may run past the edges.</summary>
    Overflow,
}
