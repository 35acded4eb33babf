using System.Text;

namespace Host.Framework.UI;

/// <summary>
/// Reads the link and image tags of a rich text in one pass each, so that a long text of unclosed tags costs
/// linear time. They match what the patterns "&lt;a href=([^&gt;\n\s]+)&gt;(.*?)(&lt;/a&gt;)" (a link),
/// "&lt;a href=[^&gt;]+&gt;|&lt;/a&gt;" (a link tag, removed from the display) and
/// "&lt;quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) /&gt;" (an image) match.
/// </summary>
internal static class RichTextTags
{
    private const string LinkOpen = "<a href=";
    private const string LinkClose = "</a>";
    private const string QuadOpen = "<quad name=";
    private const string SizeKey = " size=";
    private const string WidthKey = " width=";
    private const string QuadEnd = " />";

    /// <summary>A link: where its text starts in the display text, the text shown, its target and its underline colour.</summary>
    public readonly record struct Link(int DisplayIndex, string Shown, string Target, string LineColor);

    /// <summary>An image tag: its position in the text, the sprite name and the size as written.</summary>
    public readonly record struct Quad(int Index, string Name, string Size);

    /// <summary>Appends the text without its link tags to the builder and lists its links.</summary>
    public static void ReadLinks(string text, StringBuilder display, List<Link> links)
    {
        var nextGreater = new NextIndex(text, ">");
        var nextClose = new NextIndex(text, LinkClose);
        var i = 0;
        while (i < text.Length)
        {
            if (string.CompareOrdinal(text, i, LinkOpen, 0, LinkOpen.Length) == 0)
            {
                var targetStart = i + LinkOpen.Length;
                var greater = nextGreater.From(targetStart);
                if (greater > targetStart)
                {
                    var target = text.AsSpan(targetStart, greater - targetStart);
                    var close = HasWhiteSpace(target) ? -1 : nextClose.From(greater + 1);
                    if (close >= 0)
                    {
                        var shown = new StringBuilder();
                        AppendWithoutLinkTags(text.AsSpan(greater + 1, close - greater - 1), shown);
                        var end = close + LinkClose.Length;
                        links.Add(new Link(display.Length, shown.ToString(), target.ToString(), LineColor(text.AsSpan(i, end - i))));
                        display.Append(shown);
                        i = end;
                        continue;
                    }
                    // An opening tag without its closing one is dropped from the display all the same.
                    i = greater + 1;
                    continue;
                }
            }
            if (string.CompareOrdinal(text, i, LinkClose, 0, LinkClose.Length) == 0)
            {
                i += LinkClose.Length;
                continue;
            }
            display.Append(text[i]);
            i++;
        }
    }

    /// <summary>Lists the image tags of the text in order.</summary>
    public static void ReadQuads(string text, List<Quad> quads)
    {
        // First every place where a tag's tail (" size=N width=N />") stands; a tag's name runs to the nearest one.
        var tails = new List<(int At, int End)>();
        for (var at = text.IndexOf(SizeKey, StringComparison.Ordinal); at >= 0; at = text.IndexOf(SizeKey, at + 1, StringComparison.Ordinal))
        {
            if (TryTail(text, at, out var end)) tails.Add((at, end));
        }
        var t = 0;
        var from = 0;
        while (t < tails.Count)
        {
            var open = text.IndexOf(QuadOpen, from, StringComparison.Ordinal);
            if (open < 0) return;
            var nameStart = open + QuadOpen.Length;
            while (t < tails.Count && tails[t].At <= nameStart) t++;
            if (t == tails.Count) return;
            var (tailAt, tailEnd) = tails[t];
            var sizeStart = tailAt + SizeKey.Length;
            quads.Add(new Quad(open, text[nameStart..tailAt], text[sizeStart..NumberEnd(text, sizeStart)]));
            from = tailEnd;
        }
    }

    // " size=" at the position, a number, " width=", a number, " />"; the end is one past the tag.
    private static bool TryTail(string text, int at, out int end)
    {
        end = NumberEnd(text, at + SizeKey.Length);
        if (end < 0 || string.CompareOrdinal(text, end, WidthKey, 0, WidthKey.Length) != 0) return false;
        end = NumberEnd(text, end + WidthKey.Length);
        if (end < 0 || string.CompareOrdinal(text, end, QuadEnd, 0, QuadEnd.Length) != 0) return false;
        end += QuadEnd.Length;
        return true;
    }

    // Digits, optionally a point and more digits, at least one digit after any point, optionally "%"; -1 when none.
    // What follows a number in a tag is never a digit or a point, so the longest reading is the only one that can fit.
    private static int NumberEnd(string text, int start)
    {
        var i = start;
        while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
        var digits = i > start;
        if (i + 1 < text.Length && text[i] == '.' && char.IsAsciiDigit(text[i + 1]))
        {
            i++;
            while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
            digits = true;
        }
        if (!digits) return -1;
        if (i < text.Length && text[i] == '%') i++;
        return i;
    }

    private static void AppendWithoutLinkTags(ReadOnlySpan<char> text, StringBuilder output)
    {
        var i = 0;
        var nextGreater = -2;
        while (i < text.Length)
        {
            var rest = text[i..];
            if (rest.StartsWith(LinkOpen, StringComparison.Ordinal))
            {
                var from = i + LinkOpen.Length;
                if (nextGreater != -1 && nextGreater < from)
                {
                    var found = text[from..].IndexOf('>');
                    nextGreater = found < 0 ? -1 : from + found;
                }
                if (nextGreater > from)
                {
                    i = nextGreater + 1;
                    continue;
                }
            }
            if (rest.StartsWith(LinkClose, StringComparison.Ordinal))
            {
                i += LinkClose.Length;
                continue;
            }
            output.Append(text[i]);
            i++;
        }
    }

    // The first "color=" in the link followed by a value without white space and then ">"; "" when there is none.
    private static string LineColor(ReadOnlySpan<char> link)
    {
        const string key = "color=";
        var i = 0;
        while (i < link.Length)
        {
            var at = link[i..].IndexOf(key, StringComparison.Ordinal);
            if (at < 0) return "";
            var start = i + at + key.Length;
            var end = start;
            while (end < link.Length && link[end] != '>' && !char.IsWhiteSpace(link[end])) end++;
            if (end < link.Length && link[end] == '>' && end > start) return link[start..end].ToString();
            // Any later "color=" that starts before the white space ends at it as well.
            i = end + 1;
        }
        return "";
    }

    private static bool HasWhiteSpace(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c)) return true;
        }
        return false;
    }

    // The next place of a string at or after a position, for positions that only grow: each search starts where
    // the last one found nothing before, so all searches together read the text once.
    private sealed class NextIndex(string text, string value)
    {
        private int found = -2;

        public int From(int position)
        {
            if (found == -1 || found >= position) return found;
            found = position > text.Length ? -1 : text.IndexOf(value, position, StringComparison.Ordinal);
            return found;
        }
    }
}
