using System.Globalization;
using Engine.Hotfix;

namespace HotfixFixture;

/// <summary>
/// A constructor that can return early and whose body is long enough to need long branches, and one that hands
/// over to it.
/// </summary>
[Hotfix]
public class Ledger
{
    public Ledger(int entries, bool stopEarly)
    {
        Entries = new List<string>();
        if (stopEarly)
        {
            Entries.Add("early");
            return;
        }
        for (var i = 0; i < entries; i++)
        {
            Entries.Add($"entry {i} of {entries}");
            Entries.Add(string.Concat("a", i.ToString(CultureInfo.InvariantCulture), "b", entries.ToString(CultureInfo.InvariantCulture), "c"));
            Entries.Add(string.Join(",", Entries.Count, i, entries, Entries.Count * 2, Entries.Count * 3));
            Entries.Add(string.Join(",", Entries.Count, i, entries, Entries.Count * 4, Entries.Count * 5));
            Entries.Add(string.Join(",", Entries.Count, i, entries, Entries.Count * 6, Entries.Count * 7));
        }
        Entries.Add("done");
    }

    public Ledger(int entries)
        : this(entries, stopEarly: false)
    {
        Entries.Add("handed over");
    }

    public List<string> Entries { get; }
}
