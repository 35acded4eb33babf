using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>Asks the X server named by a display whether it takes a client, before the window code tries.</summary>
internal static class X11Display
{
    /// <summary>False when the server refuses a connection; true when it takes one, or when there is no X library to ask with.</summary>
    public static bool Answers(string name)
    {
        try
        {
            var connection = XOpenDisplay(name);
            if (connection == 0)
                return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window code cannot use X either; it reports that itself.
            return true;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
