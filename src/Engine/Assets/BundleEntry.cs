namespace Engine.Assets;

/// <summary>One asset in a bundle's table of contents: its name, kind and place in the data section.</summary>
public readonly record struct BundleEntry(string Name, AssetKind Kind, long Offset, long Length);
