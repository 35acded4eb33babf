namespace BundleBuilder;

/// <summary>What a build produced: the bundle names, and how many output files it had to (re)write.</summary>
public sealed record BuildReport(IReadOnlyList<string> Bundles, int FilesWritten, int FilesRemoved);
