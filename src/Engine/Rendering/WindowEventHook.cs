using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Puts the engine between the window library and raylib for mouse buttons and the wheel, so that every press,
/// release and wheel step reaches <see cref="Input"/> in order, also when several fall between two frames: raylib
/// keeps only the state at each poll (a quick click leaves no trace, and a burst of wheel steps counts as one).
/// </summary>
/// <remarks>
/// raylib links its window library in without exporting it, so the callback table inside the window's record is
/// found by its shape: seventeen slots in the library's declared order, of which raylib fills the same eleven,
/// each pointing into raylib's own code. raylib's own callback still runs first for every event. When no table of
/// that shape is found (another raylib build or another platform), nothing is changed and the backend samples the
/// state once per frame.
/// </remarks>
internal static unsafe class WindowEventHook
{
    private const int TableSlots = 17;
    private const int MouseButtonSlot = 9;
    private const int ScrollSlot = 12;
    // Window position, framebuffer size and content scale may be set or not, depending on raylib's flags.
    private static readonly int[] FilledSlots = [1, 4, 5, 6, 9, 10, 11, 12, 13, 14, 16];
    private static readonly int[] EmptySlots = [2, 3, 15];
    // The table lies well inside the record's first kilobyte; the scan never reads past the first match.
    private const int ScanWords = 128;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> raylibScroll;

    /// <summary>Hooks the open window's button and wheel callbacks; false when the table was not found.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            // On Linux raylib's window handle is the window library's own record.
            var record = (nint*)Raylib.GetWindowHandle();
            if (record == null || !TryFindRaylibBase(out var raylibBase))
                return false;
            for (var start = 0; start + TableSlots <= ScanWords; start++)
            {
                var table = record + start;
                if (!HasRaylibShape(table, raylibBase))
                    continue;
                raylibMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)table[MouseButtonSlot];
                raylibScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)table[ScrollSlot];
                table[MouseButtonSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
                table[ScrollSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll;
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No dladdr to tell raylib's code from other addresses: leave the table alone.
        }
        return false;
    }

    private static bool HasRaylibShape(nint* table, nint raylibBase)
    {
        foreach (var slot in EmptySlots)
        {
            if (table[slot] != 0)
                return false;
        }
        foreach (var slot in FilledSlots)
        {
            if (table[slot] == 0 || LibraryBase(table[slot]) != raylibBase)
                return false;
        }
        return true;
    }

    private static bool TryFindRaylibBase(out nint raylibBase)
    {
        raylibBase = 0;
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        if (!NativeLibrary.TryGetExport(library, "InitWindow", out var exported))
            return false;
        raylibBase = LibraryBase(exported);
        return raylibBase != 0;
    }

    // The load address of the shared library holding the address, or 0 when none does.
    private static nint LibraryBase(nint address) => Dladdr(address, out var info) != 0 ? info.FileBase : 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        raylibMouseButton(window, button, action, mods);
        try
        {
            TakePointerPosition();
            Input.SetMouseButton(button, action != 0);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        raylibScroll(window, x, y);
        try
        {
            TakePointerPosition();
            Input.AddScroll(new Vector2((float)x, (float)y));
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // raylib's cursor callback has run for every move before the event at hand: its position is the event's.
    private static void TakePointerPosition()
    {
        var mouse = Raylib.GetMousePosition();
        Input.SetMousePosition(new Vector2(mouse.X, Screen.Height - mouse.Y));
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    private static extern int Dladdr(nint address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
