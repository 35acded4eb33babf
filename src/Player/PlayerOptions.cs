/*
 * Turns the argument list into an immutable options record. Parse walks the list once from left to
 * right, replacing the record with a changed copy at each option, so a repeated option keeps its
 * last value. The first argument it cannot accept ends the walk, and the options read so far are
 * dropped.
 */
using System.Globalization;

namespace Player;

/// <summary>The command line: --headless, --frames N, --package DIR, --data DIR, --screenshot PNG.</summary>
internal sealed record PlayerOptions(bool Headless, int Frames, string? PackageDir, string? DataDir, string? Screenshot = null)
{
    public const string Usage =
        "usage: Player [--headless] [--frames N] [--package DIR] [--data DIR] [--screenshot PNG]\n" +
        "  --headless     run the frame loop without a window\n" +
        "  --frames N     stop after N frames\n" +
        "  --package DIR  read-only package data folder (default: PackageData beside the program)\n" +
        "  --data DIR     writable data folder (default: the per-user data folder)\n" +
        "  --screenshot PNG  save the last frame as a PNG file before exiting";

    /// <summary>The options, or null with <paramref name="error"/> set when the command line is wrong.</summary>
    public static PlayerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // These defaults mark what was not given: null for a path and 0 for Frames, which cannot
        // be confused with a given value because 0 is rejected below.
        var options = new PlayerOptions(false, 0, null, null);
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            // An option that needs a value matches only if another argument follows. As the last
            // argument, "--data" fails its guard and falls through to the default case, hence
            // "incomplete" in that message.
            switch (args[i])
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--frames" when i + 1 < args.Count:
                    // The increment consumes the value, so args[i] in the message is the value and
                    // not the option. NumberStyles.None allows digits only: "-5", "+5" and "1,000"
                    // fail to parse, as does a number too large for an int, while "0" parses and
                    // is refused by the second test.
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = $"--frames takes a positive whole number, not \"{args[i]}\"";
                        return null;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--package" when i + 1 < args.Count:
                    // The path is stored as typed; whether the folder exists is not checked here.
                    options = options with { PackageDir = args[++i] };
                    break;
                case "--data" when i + 1 < args.Count:
                    options = options with { DataDir = args[++i] };
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    options = options with { Screenshot = args[++i] };
                    break;
                default:
                    error = $"unknown or incomplete option \"{args[i]}\"";
                    return null;
            }
        }
        return options;
    }
}
