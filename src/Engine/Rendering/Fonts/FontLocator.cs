using System.Diagnostics;

namespace Engine.Rendering.Fonts;

/// <summary>Finds system font files through fontconfig.</summary>
public static class FontLocator
{
    /// <summary>The first loadable file (.ttf or .otf) that fontconfig matches for the pattern, or null.</summary>
    /// <remarks>Collections (.ttc) are skipped: the rasteriser reads single faces only.</remarks>
    public static string? Find(string pattern)
    {
        foreach (var file in Query("fc-match", "-s", "-f", "%{file}\n", pattern))
        {
            if (IsLoadable(file)) return file;
        }
        return null;
    }

    /// <summary>The first loadable file among those fontconfig lists for a pattern such as ":charset=4e2d".</summary>
    public static string? FindCovering(string pattern)
    {
        var files = Query("fc-list", pattern, "file").Select(l => l.TrimEnd(':', ' ')).Where(IsLoadable).ToList();
        files.Sort(StringComparer.Ordinal);
        return files.FirstOrDefault();
    }

    private static bool IsLoadable(string file) =>
        (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && File.Exists(file);

    private static IEnumerable<string> Query(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        string output;
        try
        {
            using var process = Process.Start(info);
            if (process == null) return [];
            output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Core.Debug.LogWarning($"{tool} is not available, system fonts cannot be found: {e.Message}");
            return [];
        }
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
