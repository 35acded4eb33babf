using System.Text.RegularExpressions;

namespace BundleBuilder;

/// <summary>
/// The content folder's "bundles.rules": one "keyword argument" per line, "#" starts a comment.
/// <code>
/// lua xxtea            plain | xxtea | signed
/// build 3              app build number written to manifest.bytes
/// version 1.0.2        resource version written to manifest.bytes
/// folder Lua/Game      everything under Lua/Game is one bundle
/// file Prefabs/UI      every file under Prefabs/UI is a bundle of its own
/// </code>
/// A file that no rule covers goes into the bundle of the folder it lies in (a top-level file into its own).
/// The longest matching rule wins.
/// </summary>
public sealed partial class BuildSettings
{
    public const string FileName = "bundles.rules";

    public LuaMode Lua { get; set; } = LuaMode.Plain;

    public string Build { get; set; } = "0";

    public string Version { get; set; } = "0.0.1";

    public List<GroupRule> Rules { get; } = [];

    public static BuildSettings Parse(string text)
    {
        var settings = new BuildSettings();
        var lineNumber = 0;
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            lineNumber++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
                continue;
            var parts = line.Split((char[])[' ', '\t'], 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2)
                throw new BuildException($"{FileName}:{lineNumber}: expected a keyword and an argument");
            var argument = parts[1].Trim();
            switch (parts[0])
            {
                case "lua":
                    settings.Lua = Enum.TryParse<LuaMode>(argument, true, out var mode) && Enum.IsDefined(mode)
                        ? mode
                        : throw new BuildException($"{FileName}:{lineNumber}: lua is plain, xxtea or signed");
                    break;
                case "build":
                    settings.Build = argument.All(char.IsAsciiDigit)
                        ? argument
                        : throw new BuildException($"{FileName}:{lineNumber}: build is a decimal number");
                    break;
                case "version":
                    settings.Version = VersionPattern().IsMatch(argument)
                        ? argument
                        : throw new BuildException($"{FileName}:{lineNumber}: version is three numbers, as 1.0.2");
                    break;
                case "folder" or "file":
                    var prefix = argument.Trim('/');
                    if (prefix.Split('/').Any(s => s is "" or "." or ".."))
                        throw new BuildException($"{FileName}:{lineNumber}: '{argument}' is not a package folder");
                    settings.Rules.Add(new GroupRule(prefix, parts[0] == "file"));
                    break;
                default:
                    throw new BuildException($"{FileName}:{lineNumber}: unknown keyword '{parts[0]}'");
            }
        }

        return settings;
    }

    /// <summary>The bundle that holds <paramref name="packagePath"/>, by the rules.</summary>
    public string BundleOf(string packagePath)
    {
        var rule = Rules.Where(r => r.Matches(packagePath)).MaxBy(r => r.Prefix.Length);
        var slash = packagePath.LastIndexOf('/');
        var group = rule switch
        {
            { PerFile: true } => packagePath,
            { } folder => folder.Prefix,
            null when slash < 0 => packagePath,
            null => packagePath[..slash],
        };
        return Engine.Assets.BundleNames.FromPackagePath(group);
    }

    [GeneratedRegex(@"^\d+\.\d+\.\d+$")]
    private static partial Regex VersionPattern();
}
