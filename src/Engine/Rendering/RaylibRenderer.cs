using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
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
    // Quads per immediate-mode batch, kept well below the backend's buffer so that one flush always suffices.
    private const int QuadsPerBatch = 1024;
    private readonly ConditionalWeakTable<ITexture, UploadedTexture> textures = new();
    private readonly List<(WeakReference<ITexture> Owner, UploadedTexture Upload)> uploads = [];
    private readonly List<Action<PixelImage?>> captures = [];
    private readonly List<RenderTexture> targets = [];
    private RenderTexture? drawTarget;
    private bool drawing;
    private bool open;
    // True when every button change and wheel step arrives through the window's callbacks, not by sampling.
    private readonly bool mouseEventsHooked;

    public RaylibRenderer(string title, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(title);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A window of {width} x {height} pixels cannot be opened.");
        using (var display = HoldDisplay())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, title);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        open = true;
        // Escape is the back key of the game, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        UpdateScreenSize();
        mouseEventsHooked = WindowEventHook.Install();
        if (!mouseEventsHooked)
            Debug.LogWarning("mouse buttons and the wheel are sampled once per frame: a click shorter than a frame may be missed");
    }

    // The X display named by DISPLAY, connected to and held until the window is open; null off Linux. Without an X
    // server that takes it and offers OpenGL, the native window code crashes the process instead of failing, so look
    // first. That code speaks X11 only: a Wayland session serves it through XWayland, which sets DISPLAY.
    private static X11Display? HoldDisplay()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } name)
            throw new NoDisplayException("No display to open a window on (DISPLAY is not set); run with --headless or under xvfb-run.");
        X11Display? display;
        try
        {
            display = X11Display.Open(name);
        }
        catch (TimeoutException)
        {
            throw new NoDisplayException(string.Create(CultureInfo.InvariantCulture,
                $"No display to open a window on ({name} took the connection but did not answer within {X11Display.AnswerPatience.TotalSeconds} s); run with --headless or on another display."));
        }

        if (display == null)
            throw new NoDisplayException($"No display to open a window on ({name} refused the connection: no X server there takes clients); run with --headless or on another display.");
        if (display.HasOpenGl)
            return display;
        display.Dispose();
        throw new NoDisplayException($"No display to open a window on ({name} offers no OpenGL: its X server lacks the GLX extension); run with --headless or on another display.");
    }

    public bool IsWindowed => true;

    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Vertices sent to the backend in the frame drawn last (or being drawn).</summary>
    public int LastFrameVertices { get; private set; }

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
        // With the callbacks hooked these agree with what they delivered and change nothing; without, they are all there is.
        Input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        if (!mouseEventsHooked)
            Input.AddScroll(Raylib.GetMouseWheelMoveV());
        foreach (var (key, native) in KeyMap)
            Input.SetKey(key, Raylib.IsKeyDown(native));
    }

    public void BeginFrame()
    {
        if (!open)
            return;
        ReleaseUnusedTextures();
        LastFrameVertices = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToNative(ClearColor));
        // Rotated UI may show its back: nothing is culled.
        Rlgl.DisableBackfaceCulling();
        drawing = true;
    }

    public void EndFrame()
    {
        if (!open)
            return;
        SetTarget(null, default);
        PixelImage? screen = null;
        if (captures.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            screen = ReadScreen();
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndDrawing();
        drawing = false;
        var waiting = captures.ToArray();
        captures.Clear();
        foreach (var done in waiting)
            done(screen);
    }

    public unsafe void DrawTriangles(ITexture? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Rect? scissor)
    {
        if (!drawing || indices.Length < 3)
            return;
        var id = texture is null ? Rlgl.GetTextureIdDefault() : Upload(texture);
        var height = drawTarget?.Height ?? Screen.Height;
        if (scissor is { } clip)
        {
            var x0 = (int)MathF.Floor(clip.XMin);
            var x1 = (int)MathF.Ceiling(clip.XMax);
            var top = (int)MathF.Floor(height - clip.YMax);
            var bottom = (int)MathF.Ceiling(height - clip.YMin);
            Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
        }
        // Everything goes out as quads, so that a batch always holds whole groups of four vertices and one texture
        // needs one draw call: two triangles that make a quad as four corners, a lone triangle as a quad whose last
        // corner repeats its third.
        var whole = indices.Length - indices.Length % 3;
        for (var start = 0; start < whole;)
        {
            var end = start;
            var quads = 0;
            for (; end < whole && quads < QuadsPerBatch; quads++)
                end += FourthCorner(indices, end, whole) >= 0 ? 6 : 3;
            Rlgl.CheckRenderBatchLimit(quads * 4);
            // Beginning a batch of another mode resets its texture, so the texture is set after.
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id);
            for (var i = start; i < end;)
            {
                var fourth = FourthCorner(indices, i, whole);
                Emit(vertices, indices[i], height);
                Emit(vertices, indices[i + 1], height);
                Emit(vertices, indices[i + 2], height);
                Emit(vertices, fourth >= 0 ? fourth : indices[i + 2], height);
                i += fourth >= 0 ? 6 : 3;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            LastFrameVertices += quads * 4;
            start = end;
        }
        if (scissor is not null)
            Raylib.EndScissorMode();
    }

    // The fourth corner when the triangle at start (a, b, c) and the next one are the quad (a, b, c, d) that the
    // backend draws as (a, b, c) and (a, c, d): the next triangle is (a, c, d) in any rotation, so the winding
    // stays. Otherwise -1.
    private static int FourthCorner(ReadOnlySpan<int> indices, int start, int whole)
    {
        if (start + 6 > whole)
            return -1;
        int a = indices[start], c = indices[start + 2];
        int p = indices[start + 3], q = indices[start + 4], r = indices[start + 5];
        if (p == a && q == c)
            return r;
        if (p == c && r == a)
            return q;
        if (q == a && r == c)
            return p;
        return -1;
    }

    private static void Emit(ReadOnlySpan<RenderVertex> vertices, int index, int height)
    {
        var v = (uint)index < (uint)vertices.Length ? vertices[index] : default;
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    public void SetTarget(RenderTexture? target, Color clear)
    {
        if (!drawing || target == drawTarget)
            return;
        if (drawTarget is not null)
            Raylib.EndTextureMode();
        drawTarget = target;
        if (drawTarget is null)
            return;
        if (drawTarget.Native is not RenderTexture2D native)
        {
            native = Raylib.LoadRenderTexture(drawTarget.Width, drawTarget.Height);
            drawTarget.Native = native;
            targets.Add(drawTarget);
        }
        Raylib.BeginTextureMode(native);
        Raylib.ClearBackground(ToNative(clear));
        Rlgl.DisableBackfaceCulling();
    }

    public unsafe PixelImage? ReadPixels(RenderTexture texture)
    {
        if (!open || texture.Native is not RenderTexture2D native)
            return null;
        if (texture == drawTarget)
            Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(native.Texture);
        try
        {
            // Render textures are stored bottom row first.
            Raylib.ImageFlipVertical(&image);
            return ToPixels(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void RequestScreenCapture(Action<PixelImage?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        captures.Add(done);
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        foreach (var t in targets)
        {
            if (t.Native is RenderTexture2D native)
                Raylib.UnloadRenderTexture(native);
            t.Native = null;
        }
        targets.Clear();
        foreach (var (_, upload) in uploads)
            Raylib.UnloadTexture(upload.Texture);
        uploads.Clear();
        Raylib.CloseWindow();
    }

    // A texture nobody holds any more (an unloaded bundle's) gives its GPU copy back, on the drawing thread.
    private void ReleaseUnusedTextures()
    {
        for (var i = uploads.Count - 1; i >= 0; i--)
        {
            if (uploads[i].Owner.TryGetTarget(out _))
                continue;
            Raylib.UnloadTexture(uploads[i].Upload.Texture);
            uploads.RemoveAt(i);
        }
    }

    private static PixelImage? ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return ToPixels(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe PixelImage? ToPixels(Image image)
    {
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            return null;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        return new PixelImage(image.Width, image.Height, bytes);
    }

    // Uploads on first use and again whenever the pixels changed; the size may change too (a growing atlas).
    private unsafe uint Upload(ITexture texture)
    {
        if (!textures.TryGetValue(texture, out var uploaded))
        {
            uploaded = new UploadedTexture();
            textures.Add(texture, uploaded);
            uploads.Add((new WeakReference<ITexture>(texture), uploaded));
        }
        if (uploaded.Id != 0 && uploaded.Version == texture.Version)
            return uploaded.Id;
        var pixels = texture.GetPixels();
        if (pixels.Length < texture.Width * texture.Height * 4 || texture.Width <= 0 || texture.Height <= 0)
            return Rlgl.GetTextureIdDefault();
        if (uploaded.Id != 0 && uploaded.Width == texture.Width && uploaded.Height == texture.Height)
        {
            Raylib.UpdateTexture(uploaded.Texture, pixels[..(texture.Width * texture.Height * 4)]);
        }
        else
        {
            if (uploaded.Id != 0)
                Raylib.UnloadTexture(uploaded.Texture);
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                uploaded.Texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(uploaded.Texture, TextureFilter.Bilinear);
            uploaded.Width = texture.Width;
            uploaded.Height = texture.Height;
        }
        uploaded.Version = texture.Version;
        return uploaded.Id;
    }

    internal static Raylib_cs.Color ToNative(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    private static void UpdateScreenSize()
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
    }

    private sealed class UploadedTexture
    {
        public Texture2D Texture;
        public int Width;
        public int Height;
        public int Version;

        public uint Id => Texture.Id;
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
