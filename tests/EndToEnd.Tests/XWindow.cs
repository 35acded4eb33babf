using System.Globalization;
using static EndToEnd.Tests.Xlib;

namespace EndToEnd.Tests;

/// <summary>A top-level window on the virtual screen, driven the way a user and a window manager would.</summary>
internal sealed class XWindow
{
    private const int ClientMessage = 33;

    private XWindow(string display, long id)
    {
        Display = display;
        Id = id;
    }

    public string Display { get; }

    public long Id { get; }

    /// <summary>Waits for the process's window on the display to be mapped.</summary>
    public static XWindow OfProcess(string display, int pid)
    {
        var found = Xdotool.RunOn(display, "search", "--sync", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return new XWindow(display, long.Parse(found[0], CultureInfo.InvariantCulture));
    }

    /// <summary>Moves the pointer to a point of the window, in pixels from its top left corner.</summary>
    public void MoveTo(int x, int y) => Send("mousemove", "--sync", "--window", Id.ToString(CultureInfo.InvariantCulture), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Runs xdotool on the window's display.</summary>
    public void Send(params string[] args) => Xdotool.RunOn(Display, args);

    /// <summary>Asks the window to close, as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public unsafe void RequestClose()
    {
        var display = XOpenDisplay(Display);
        if (display == 0)
            throw new InvalidOperationException("cannot open the display");
        try
        {
            // XClientMessageEvent inside the 192-byte XEvent union, as laid out on 64-bit Linux.
            var message = stackalloc long[24];
            ((int*)message)[0] = ClientMessage;
            message[4] = Id;
            message[5] = (long)XInternAtom(display, "WM_PROTOCOLS", false);
            ((int*)(message + 6))[0] = 32;
            message[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", false);
            if (XSendEvent(display, (nuint)Id, false, 0, message) == 0)
                throw new InvalidOperationException("the close request was not sent");
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }
}
