namespace BundleBuilder;

/// <summary>Content or settings the builder cannot turn into bundles; the message names the file.</summary>
public sealed class BuildException(string message) : Exception(message);
