using System.Diagnostics;
using System.Globalization;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>Waits for work that takes real time (other threads, sockets, child processes) with a deadline.</summary>
public static class Wait
{
    /// <summary>How long a wait lasts by default: a safety net against work that never finishes, not a timing assertion.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Runs <paramref name="pass"/> (when given) until <paramref name="done"/> holds, checking before each pass, and
    /// fails once <paramref name="patience"/> (default <see cref="Patience"/>) has passed, with what
    /// <paramref name="describe"/> tells of the state then.
    /// </summary>
    public static void Until(Func<bool> done, Action? pass = null, Func<string>? describe = null, TimeSpan? patience = null)
    {
        var limit = patience ?? Patience;
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed >= limit)
                throw new XunitException(
                    string.Create(CultureInfo.InvariantCulture, $"not done after {limit.TotalSeconds:0.###} s") + (describe is null ? "" : "; " + describe()));
            pass?.Invoke();
            Thread.Yield();
        }
    }
}
