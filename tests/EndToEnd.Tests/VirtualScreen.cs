using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// A virtual screen of the test's own, so that the pointer it moves and the windows on it are no other test's.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process server;

    public VirtualScreen()
    {
        // The first free display from :90 on; a taken one makes the server exit at once.
        for (var number = 90; number < 190; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock"))
                continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
            // Without -noreset the server resets whenever its last client leaves and refuses connections meanwhile.
            foreach (var arg in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
                start.ArgumentList.Add(arg);
            var candidate = Process.Start(start)!;
            candidate.ErrorDataReceived += (_, _) => { };
            candidate.BeginErrorReadLine();
            if (WaitForSocket(number, candidate))
            {
                server = candidate;
                Display = $":{number}";
                return;
            }
            candidate.Dispose();
        }
        throw new InvalidOperationException("no free display for a virtual screen");
    }

    /// <summary>The display name, for DISPLAY.</summary>
    public string Display { get; } = "";

    public void Dispose()
    {
        // Asked to end, the server removes its lock file and socket; killed, it would leave them behind.
        if (!server.HasExited && Kill(server.Id, Terminate) != 0)
            server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    private const int Terminate = 15;

    [DllImport("libc.so.6", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    // Ready once its socket exists; gone when it exited (the display was taken after all).
    private static bool WaitForSocket(int number, Process candidate)
    {
        var socket = $"/tmp/.X11-unix/X{number}";
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(socket))
                return true;
            if (candidate.WaitForExit(20))
                return false;
        }
        candidate.Kill();
        return false;
    }
}
