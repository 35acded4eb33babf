using System.Globalization;

namespace Host.Common;

/// <summary>Compares app build numbers and three-part resource versions for the launcher and the updater.</summary>
public static class BuildUtils
{
    /// <summary>True when the source build number is below the target's; a number that does not parse logs and answers false.</summary>
    public static bool CheckIsNewAppVersion(string sourceVersion, string targetVersion)
    {
        try
        {
            return ParseInt(sourceVersion) < ParseInt(targetVersion);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Logger.LogError("parse app version error. clientversion: {0} serverversion: {1}\n {2}\n{3}", sourceVersion, targetVersion, e.Message, e.StackTrace);
            return false;
        }
    }

    /// <summary>
    /// True when the target a.b.c is newer than the source, or when either is 0.0.0 (a special resource version that
    /// always counts as new). Parts after the third are ignored; fewer than three answer false.
    /// </summary>
    public static bool CheckIsNewVersion(string sourceVersion, string targetVersion)
    {
        var source = sourceVersion?.Split('.');
        var target = targetVersion?.Split('.');
        if (source == null || target == null || source.Length < 3 || target.Length < 3)
            return false;
        var s = new int[3];
        var t = new int[3];
        try
        {
            for (var i = 0; i < 3; i++)
            {
                s[i] = ParseInt(source[i]);
                t[i] = ParseInt(target[i]);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Logger.LogError("parse version error. clientversion: {0} serverversion: {1}\n {2}\n{3}", sourceVersion, targetVersion, e.Message, e.StackTrace);
            return false;
        }
        if (s.All(n => n == 0) || t.All(n => n == 0))
        {
            Logger.Log("check spec res version. sourceVersion = " + sourceVersion + ", targetVersion = " + targetVersion);
            return true;
        }
        for (var i = 0; i < 3; i++)
        {
            if (t[i] != s[i])
                return t[i] > s[i];
        }
        return false;
    }

    private static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
