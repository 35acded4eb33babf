namespace BundleBuilder;

/// <summary>
/// Groups the files under a package folder: all of them into one bundle named after the folder, or each file
/// into a bundle of its own named after the file.
/// </summary>
public sealed record GroupRule(string Prefix, bool PerFile)
{
    public bool Matches(string packagePath) =>
        Prefix.Length == 0 || packagePath.StartsWith(Prefix + "/", StringComparison.Ordinal);
}
