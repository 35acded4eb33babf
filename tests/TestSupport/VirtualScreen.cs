using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// A virtual screen of the test's own, so that the pointer it moves and the windows on it are no other test's.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    // A safety net against a server that never gets ready, not a timing assertion.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Process server;

    /// <param name="resetsWhenEmpty">Whether the server resets whenever its last client leaves, as X servers do by default.</param>
    /// <param name="openGl">Whether the server offers OpenGL (GLX), as a window's drawing needs.</param>
    public VirtualScreen(bool resetsWhenEmpty = false, bool openGl = true)
    {
        // The server takes a free display number itself and prints it once it is ready (-displayfd 1): a number
        // chosen here by looking for lock files could be taken at the same moment by a server someone else starts.
        // Without -noreset the server resets whenever its last client leaves and refuses connections meanwhile.
        // Tied to this process, it ends when this process dies, and with it any player left drawing on it.
        string[] arguments = ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"];
        if (!resetsWhenEmpty)
            arguments = [.. arguments, "-noreset"];
        if (!openGl)
            arguments = [.. arguments, "-extension", "GLX"];
        server = TiedProcess.Start("Xvfb", arguments);
        var errors = new List<string>();
        server.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                errors.Add(e.Data ?? "");
        };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (number.Wait(Patience) && int.TryParse(number.Result, out var display))
        {
            Display = $":{display}";
            return;
        }

        TiedProcess.Stop(server);
        server.Dispose();
        lock (errors)
            throw new InvalidOperationException($"the virtual screen's server did not start: {string.Join('\n', errors)}");
    }

    /// <summary>The display name, for DISPLAY.</summary>
    public string Display { get; }

    /// <summary>Ends the server, which removes its lock file and socket as it goes.</summary>
    public void Dispose()
    {
        TiedProcess.Stop(server);
        server.Dispose();
    }
}
