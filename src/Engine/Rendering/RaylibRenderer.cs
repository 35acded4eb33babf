using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.Rendering;

/// <summary>
/// The windowed backend: a resizable raylib window. It keeps Screen's size current, feeds Input (pointer y turned
/// to the engine's lower-left origin), reports focus and minimising, and turns closing the window into a quit.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private static readonly (KeyCode Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();
    private bool open;

    public RaylibRenderer(string title, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(title);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A window of {width} x {height} pixels cannot be opened.");
        // Without a display the native window code crashes the process instead of failing, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set); run with --headless or under xvfb-run.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        open = true;
        // Escape is the back key of the game, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        UpdateScreenSize();
    }

    public bool IsWindowed => true;

    public Color ClearColor { get; set; } = Color.Black;

    public void PollEvents()
    {
        if (!open)
            return;
        if (Raylib.WindowShouldClose())
            Application.Quit();
        UpdateScreenSize();
        Application.SetFocus(Raylib.IsWindowFocused());
        Application.SetPaused(Raylib.IsWindowMinimized());

        var mouse = Raylib.GetMousePosition();
        Input.SetMousePosition(new Vector2(mouse.X, Screen.Height - mouse.Y));
        Input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        Input.AddScroll(Raylib.GetMouseWheelMoveV());
        foreach (var (key, native) in KeyMap)
            Input.SetKey(key, Raylib.IsKeyDown(native));
    }

    public void BeginFrame()
    {
        if (!open)
            return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToNative(ClearColor));
    }

    public void EndFrame()
    {
        if (open)
            Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        Raylib.CloseWindow();
    }

    internal static Raylib_cs.Color ToNative(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    private static void UpdateScreenSize()
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        for (var i = 0; i <= 9; i++)
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 26; i++)
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 12; i++)
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
