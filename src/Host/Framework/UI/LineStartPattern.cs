using System.Text.RegularExpressions;
using Logger = Host.Common.Logger;

namespace Host.Framework.UI;

/// <summary>
/// A component's pattern of characters that may not start a line, as its pattern field holds it now. The field can
/// come from a layout, so a pattern that does not parse is reported once and the built-in set stands in for it.
/// </summary>
internal sealed class LineStartPattern
{
    private readonly Regex builtIn;
    private string? source;
    private Regex regex;

    public LineStartPattern(Regex builtIn)
    {
        this.builtIn = builtIn;
        source = builtIn.ToString();
        regex = builtIn;
    }

    /// <summary>Whether the one character c matches <paramref name="pattern"/>.</summary>
    public bool IsMatch(string? pattern, char c)
    {
        if (pattern != source)
        {
            source = pattern;
            regex = Parse(pattern);
        }
        return regex.IsMatch(c.ToString());
    }

    private Regex Parse(string? pattern)
    {
        if (pattern == null || pattern == builtIn.ToString())
            return builtIn;
        try
        {
            return new Regex(pattern);
        }
        catch (ArgumentException e)
        {
            Logger.LogError("The line-start pattern {0} is not valid ({1}); the built-in one is used", pattern, e.Message);
            return builtIn;
        }
    }
}
