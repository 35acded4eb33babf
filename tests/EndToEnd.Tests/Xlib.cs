using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>The few client calls of the X library that the tests make themselves.</summary>
internal static partial class Xlib
{
    /// <summary>A connection to the display, or 0 when the server refused it.</summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    public static unsafe partial int XSendEvent(nint display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, long* xevent);

    [LibraryImport("libX11.so.6")]
    public static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(nint display);
}
