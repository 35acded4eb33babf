using System.Globalization;

namespace Engine.Rendering.Fonts;

/// <summary>The characters a face covers, as sorted, disjoint ranges of codepoints.</summary>
public sealed class CharSet
{
    private readonly int[] starts;
    private readonly int[] ends;

    private CharSet(int[] starts, int[] ends)
    {
        this.starts = starts;
        this.ends = ends;
    }

    /// <summary>
    /// Reads fontconfig's text form: hexadecimal codepoints and ranges ("20-7e a0-2e9 3000") separated by spaces.
    /// Null when a part is not such a number or range.
    /// </summary>
    public static CharSet? Parse(ReadOnlySpan<char> text)
    {
        var ranges = new List<(int Start, int End)>();
        foreach (var range in text.Split(' '))
        {
            var part = text[range];
            if (part.IsEmpty) continue;
            var dash = part.IndexOf('-');
            var first = dash < 0 ? part : part[..dash];
            var last = dash < 0 ? part : part[(dash + 1)..];
            if (!TryHex(first, out var start) || !TryHex(last, out var end) || end < start) return null;
            ranges.Add((start, end));
        }
        return FromRanges(ranges);
    }

    /// <summary>Whether the codepoint is in the set.</summary>
    public bool Contains(int codepoint)
    {
        var i = Array.BinarySearch(starts, codepoint);
        if (i >= 0) return true;
        i = ~i - 1;
        return i >= 0 && codepoint <= ends[i];
    }

    /// <summary>Whether the set holds a codepoint that the other set does not.</summary>
    public bool AddsTo(CharSet other)
    {
        for (var r = 0; r < starts.Length; r++)
        {
            // The other set's ranges are merged, so a range is covered only when one of them holds all of it.
            var i = Array.BinarySearch(other.starts, starts[r]);
            if (i < 0) i = ~i - 1;
            if (i < 0 || other.ends[i] < ends[r]) return true;
        }
        return false;
    }

    /// <summary>The codepoints of both sets.</summary>
    public CharSet Union(CharSet other)
    {
        var ranges = new List<(int Start, int End)>(starts.Length + other.starts.Length);
        for (var i = 0; i < starts.Length; i++) ranges.Add((starts[i], ends[i]));
        for (var i = 0; i < other.starts.Length; i++) ranges.Add((other.starts[i], other.ends[i]));
        return FromRanges(ranges);
    }

    /// <summary>The empty set.</summary>
    public static CharSet Empty { get; } = new([], []);

    private static CharSet FromRanges(List<(int Start, int End)> ranges)
    {
        ranges.Sort();
        var starts = new List<int>(ranges.Count);
        var ends = new List<int>(ranges.Count);
        foreach (var (start, end) in ranges)
        {
            // Overlapping or touching ranges merge, so a lookup finds at most one candidate.
            if (ends.Count > 0 && start <= ends[^1] + 1)
            {
                ends[^1] = Math.Max(ends[^1], end);
                continue;
            }
            starts.Add(start);
            ends.Add(end);
        }
        return new CharSet([.. starts], [.. ends]);
    }

    private static bool TryHex(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value) && value <= 0x10FFFF;
}
