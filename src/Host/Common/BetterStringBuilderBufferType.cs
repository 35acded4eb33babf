namespace Host.Common;

/// <summary>Where a <see cref="BetterStringBuilder"/> keeps the strings it hands out.</summary>
public enum BetterStringBuilderBufferType
{
    None = 0,
    GlobalOnly = 0,
    LocalOnly = 1,
    Both = 2,
}
