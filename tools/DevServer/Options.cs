namespace DevServer;

/// <summary>
/// The command line as "--name value" pairs; a name may repeat. Each server part reads the names it owns,
/// so adding a part adds its names without touching the others.
/// </summary>
public sealed class Options
{
    private readonly Dictionary<string, List<string>> values = new(StringComparer.Ordinal);

    private Options()
    {
    }

    public static Options? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var options = new Options();
        for (var i = 0; i < args.Count; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Count)
            {
                error = $"expected --name value, got '{args[i]}'";
                return null;
            }

            var name = args[i][2..];
            if (!options.values.TryGetValue(name, out var list))
                options.values[name] = list = [];
            list.Add(args[i + 1]);
        }

        return options;
    }

    public bool Has(string name) => values.ContainsKey(name);

    public string? Get(string name) => values.TryGetValue(name, out var list) ? list[^1] : null;

    public IReadOnlyList<string> GetAll(string name) => values.TryGetValue(name, out var list) ? list : [];

    /// <summary>The port named <paramref name="name"/>: 0 to 65535, where 0 asks the system for a free one.</summary>
    public int? GetPort(string name, out string error)
    {
        error = "";
        var text = Get(name);
        if (text == null)
            return null;
        if (int.TryParse(text, out var port) && port is >= 0 and <= 65535)
            return port;
        error = $"--{name} must be 0 to 65535, got '{text}'";
        return null;
    }
}
