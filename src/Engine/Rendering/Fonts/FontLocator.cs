using System.Diagnostics;
using System.Globalization;

namespace Engine.Rendering.Fonts;

/// <summary>Finds the system's font stack through fontconfig, with one query for the whole stack.</summary>
public static class FontLocator
{
    private const string Format = "%{file}\t%{index}\t%{family[0]}\t%{width}\t%{weight}\t%{slant}\t%{charset}\n";

    // fontconfig's scale: regular is 80, semi-bold 180, bold 200; upright slant is 0.
    private const int BoldWeight = 180;
    private const int RegularWidth = 100;

    /// <summary>
    /// The families fontconfig sorts first for the pattern, each with its styled faces, keeping only families that
    /// cover characters the ones before them do not. The locale (such as "zh_CN.UTF-8") is the one the lookup runs
    /// under; null keeps the process's own.
    /// </summary>
    /// <remarks>
    /// The order is fontconfig's, which depends on the locale; which family draws a character is decided per
    /// character, so every family the stack holds shows what it covers whatever comes first.
    /// The named instances of variable fonts are left out: the rasteriser draws a variable font's default instance.
    /// </remarks>
    public static IReadOnlyList<FaceSet> FindStack(string pattern, string? locale = null)
    {
        var output = Query(pattern, locale);
        return output == null ? [] : ParseStack(output);
    }

    /// <summary>Builds the stack from the lines of fontconfig's sorted, unpruned answer (the query's format).</summary>
    public static IReadOnlyList<FaceSet> ParseStack(string output)
    {
        var families = new List<Family>();
        var byKey = new Dictionary<(string, int), Family>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split('\t');
            // Named instances of a variable font carry their number above the face index's low 16 bits.
            if (fields.Length != 7 || !int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                || index >= 0x10000 || !IsLoadable(fields[0])) continue;
            var width = Number(fields[3], RegularWidth);
            var key = (fields[2], width);
            if (!byKey.TryGetValue(key, out var family))
            {
                family = new Family(fields[2]);
                byKey[key] = family;
                families.Add(family);
            }
            var bold = Number(fields[4], 80) >= BoldWeight;
            var italic = Number(fields[5], 0) > 0;
            var style = (bold ? FontStyle.Bold : FontStyle.Normal) | (italic ? FontStyle.Italic : FontStyle.Normal);
            // The sort puts the closest match of each style first.
            if (family.Files[(int)style] != null) continue;
            family.Files[(int)style] = new FaceFile(fields[0], index);
            if (style == FontStyle.Normal) family.Coverage = CharSet.Parse(fields[6]);
        }
        var stack = new List<FaceSet>();
        var covered = CharSet.Empty;
        foreach (var family in families)
        {
            // A family with no upright face of normal weight cannot stand for plain text.
            if (family.Files[0] is not { } regular || family.Coverage is not { } coverage) continue;
            if (!coverage.AddsTo(covered)) continue;
            covered = covered.Union(coverage);
            stack.Add(new FaceSet(family.Name, coverage, regular, family.Files[1], family.Files[2], family.Files[3]));
        }
        return stack;
    }

    private static int Number(string field, int fallback) =>
        int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    private static readonly string[] Loadable = [".ttf", ".otf", ".ttc", ".otc"];

    private static bool IsLoadable(string file) =>
        Loadable.Any(e => file.EndsWith(e, StringComparison.OrdinalIgnoreCase)) && File.Exists(file);

    private static string? Query(string pattern, string? locale)
    {
        var info = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Unpruned: fontconfig's own pruning may keep a collection and drop the loadable face behind it.
        foreach (var a in new[] { "-a", "-f", Format, pattern }) info.ArgumentList.Add(a);
        if (locale != null)
        {
            // fontconfig takes its language from FC_LANG first, then from the locale variables.
            info.Environment.Remove("FC_LANG");
            info.Environment["LC_ALL"] = locale;
            info.Environment["LC_CTYPE"] = locale;
            info.Environment["LANG"] = locale;
        }
        try
        {
            using var process = Process.Start(info);
            if (process == null) return null;
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                Core.Debug.LogWarning($"fc-match failed ({process.ExitCode}), system fonts cannot be found: {error.Result.Trim()}");
                return null;
            }
            return output;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Core.Debug.LogWarning($"fc-match is not available, system fonts cannot be found: {e.Message}");
            return null;
        }
    }

    private sealed class Family(string name)
    {
        public string Name { get; } = name;

        public FaceFile?[] Files { get; } = new FaceFile?[4];

        public CharSet? Coverage { get; set; }
    }
}
