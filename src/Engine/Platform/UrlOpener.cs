using System.Diagnostics;
using Debug = Engine.Core.Debug;

namespace Engine.Platform;

/// <summary>
/// Opens a web address in the system browser. Only absolute https addresses are opened; the browser is started
/// with the address as one argument, never through a shell.
/// </summary>
public static class UrlOpener
{
    /// <summary>What starts the browser; tests replace it to record the addresses instead.</summary>
    public static Action<string> Launch { get; set; } = LaunchBrowser;

    /// <summary>Opens the address; false (with an error line) when it is refused.</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url))
        {
            Debug.LogError($"Refused to open \"{url}\": only https addresses are opened");
            return false;
        }
        Launch(url!);
        return true;
    }

    /// <summary>An absolute https address with a host and no white space or control characters.</summary>
    public static bool IsOpenable(string? url) =>
        !string.IsNullOrEmpty(url)
        && !url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && uri.Host.Length > 0;

    /// <summary>Starts the desktop's opener program with the address as its only argument.</summary>
    public static void LaunchBrowser(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener);
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogError($"No browser could be started for {url}: {e.Message}");
        }
    }
}
