namespace Engine.Assets;

/// <summary>A bundle file that passed every check: its name, table of contents and data section.</summary>
public sealed class BundleContents(string name, IReadOnlyList<BundleEntry> entries, ReadOnlyMemory<byte> data)
{
    public string Name { get; } = name;

    public IReadOnlyList<BundleEntry> Entries { get; } = entries;

    /// <summary>The bytes of one entry; its place was checked against the data section when the file was read.</summary>
    public ReadOnlyMemory<byte> Slice(BundleEntry entry) => data.Slice((int)entry.Offset, (int)entry.Length);
}
