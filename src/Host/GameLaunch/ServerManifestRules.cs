using System.Globalization;
namespace Host.GameLaunch;

/// <summary>
/// What a manifest from the update server must satisfy before its entries are used: each key names a file
/// inside the stored bundle folder, each hash is an MD5 as the host writes them and each size a real length.
/// </summary>
public static class ServerManifestRules
{
    /// <summary>The first fault of the manifest as a sentence, or null when it may be used.</summary>
    public static string? FindFault(PatchManifest manifest)
    {
        foreach (var (key, patch) in manifest.patches)
        {
            if (PathFault(key) is { } fault)
                return $"entry \"{key}\" {fault}";
            if (!IsMd5(patch.hash))
                return $"entry \"{key}\" has the md5 \"{patch.hash}\", not 32 lower-case hex digits";
            if (patch.size < 0)
                return string.Create(CultureInfo.InvariantCulture, $"entry \"{key}\" has the negative size {patch.size}");
        }
        return null;
    }

    private static string? PathFault(string key)
    {
        if (key.Length == 0)
            return "has an empty path";
        if (key.Contains('\\') || key.Contains(':'))
            return "holds a backslash or a colon";
        if (key.Any(c => char.IsControl(c) && c <= '\u007f'))
            return "holds a control character";
        if (HasLoneSurrogate(key))
            return "holds a lone surrogate, which no file name can carry";
        if (key == PatchManifest.FileName)
            return "would replace the stored manifest";
        foreach (var segment in key.Split('/'))
        {
            if (segment is "" or "." or "..")
                return "is not a plain relative path";
        }
        return null;
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return true;
        }
        return false;
    }

    private static bool IsMd5(string? hash) => hash is { Length: 32 } && hash.All(char.IsAsciiHexDigitLower);
}
