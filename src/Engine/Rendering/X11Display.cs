using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// A connection of the engine's own to the X server named by a display, held while the window code opens its
/// window: a server that resets once its last client leaves cannot reset in between, as it would if this
/// connection had just been closed.
/// </summary>
internal sealed class X11Display : IDisposable
{
    private nint connection;

    private X11Display(nint connection) => this.connection = connection;

    /// <summary>How long a server that took the connection has to answer it: a live one answers at once.</summary>
    public static readonly TimeSpan AnswerPatience = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The connection, or null when the server refuses it; without an X library to ask with, one that holds nothing.
    /// Throws <see cref="TimeoutException"/> when the server takes the connection but gives no answer in time.
    /// </summary>
    public static X11Display? Open(string name)
    {
        var connection = (nint)0;
        var noLibrary = false;
        // The X library waits for the server's answer without a limit, so the wait is bounded from outside. A thread
        // left waiting on a silent server is a background one: it keeps nothing from exiting.
        var opener = new Thread(() =>
        {
            try
            {
                connection = XOpenDisplay(name);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                noLibrary = true;
            }
        })
        { IsBackground = true, Name = "X display connect" };
        opener.Start();
        if (!opener.Join(AnswerPatience))
            throw new TimeoutException($"{name} did not answer");
        // Without the X library the window code cannot use X either; it reports that itself.
        if (noLibrary)
            return new X11Display(0);
        return connection == 0 ? null : new X11Display(connection);
    }

    /// <summary>
    /// Whether the server offers OpenGL (the GLX extension), which the window's drawing needs; true when there is no X
    /// library to ask with.
    /// </summary>
    public bool HasOpenGl => connection == 0 || XQueryExtension(connection, "GLX", out _, out _, out _) != 0;

    public void Dispose()
    {
        if (connection != 0)
            _ = XCloseDisplay(connection);
        connection = 0;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name,
        out int majorOpcode, out int firstEvent, out int firstError);
}
