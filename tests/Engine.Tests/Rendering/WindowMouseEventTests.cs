using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// Real X input events (sent with xdotool while no frame runs, so that they all fall between two frames) through
/// the window backend into Input.
/// </summary>
/// <remarks>
/// The window opens on a virtual screen of the test's own: on the screen the test processes share, each new window
/// is first mapped at the top left before it moves to the centre, and one that covered the pointer for that moment
/// took the clicks meant for this window.
/// </remarks>
public sealed class WindowMouseEventTests : EngineProbeTest
{
    private const string Title = "mouse event test";
    private readonly List<string> frames = [];
    private readonly VirtualScreen screen = new();

    [DisplayFact]
    public void EveryButtonChangeAndWheelStepBetweenTwoFramesReachesInputInOrder()
    {
        EngineLoop.Renderer = OpenOn(screen.Display, () => new RaylibRenderer(Title, 320, 200));
        EngineLoop.PreRender += Record;
        EngineLoop.StepFrames(2);
        Xdotool("mousemove", "--sync", "--window", WindowId(), "100", "50");
        AwaitFrame(f => f.EndsWith("@100,150", StringComparison.Ordinal));

        // A quick click of each button (1 left, 3 right, 2 middle): a press in one frame, the release in the next.
        foreach (var (xButton, expected) in new[] { ("1", "v..@100,150 ^..@100,150"), ("3", ".v.@100,150 .^.@100,150"), ("2", "..v@100,150 ..^@100,150") })
        {
            Xdotool("click", xButton);
            Assert.Equal(expected, AwaitClick());
        }

        // A fast double click counts twice.
        Xdotool("click", "--repeat", "2", "--delay", "1", "1");
        Assert.Equal("v..@100,150 ^..@100,150 v..@100,150 ^..@100,150", AwaitClick(frameCount: 4));

        // Held, then released and pressed again between two frames: a second press.
        Xdotool("mousedown", "1");
        AwaitFrame(f => f.StartsWith('v'));
        Xdotool("mouseup", "1", "mousedown", "1");
        Assert.Equal("^..@100,150 v..@100,150", AwaitClick());
        Xdotool("mouseup", "1");
        AwaitFrame(f => f.StartsWith('^'));

        // Pressed at one place and released at another between two frames: each where it happened, and the move
        // in a frame of its own while the button is still held.
        Xdotool("mousedown", "1", "mousemove", "--sync", "--window", WindowId(), "200", "50", "mouseup", "1");
        Assert.Equal("v..@100,150 -..@200,150 ^..@200,150", AwaitClick(frameCount: 3));

        // A move and five wheel steps down between two frames: all five, where the pointer moved to.
        var scrolled = Vector2.Zero;
        var scrolledAt = new List<Vector2>();
        EngineLoop.PreRender += () =>
        {
            if (Input.MouseScrollDelta == Vector2.Zero)
                return;
            scrolled += Input.MouseScrollDelta;
            scrolledAt.Add(Input.MousePosition);
        };
        Xdotool("mousemove", "--sync", "--window", WindowId(), "150", "50", "click", "--repeat", "5", "--delay", "1", "5");
        for (var i = 0; i < 100 && scrolled.Y > -5; i++)
            EngineLoop.Step();
        EngineLoop.StepFrames(2);
        Assert.Equal(new Vector2(0, -5), scrolled);
        Assert.All(scrolledAt, at => Assert.Equal(new Vector2(150, 150), at));

        EngineLoop.Shutdown();
        Assert.Empty(Log.Failures);
        Assert.DoesNotContain(Log.Records, l => l.Type == LogType.Warning);
    }

    private void Record()
    {
        var buttons = "";
        for (var b = 0; b < Input.MouseButtonCount; b++)
            buttons += Input.GetMouseButtonDown(b) ? 'v' : Input.GetMouseButtonUp(b) ? '^' : Input.GetMouseButton(b) ? '-' : '.';
        frames.Add(FormattableString.Invariant($"{buttons}@{Input.MousePosition.X:0},{Input.MousePosition.Y:0}"));
    }

    // Steps until a frame sees a button change, then returns that frame and the ones after it.
    private string AwaitClick(int frameCount = 2)
    {
        frames.Clear();
        for (var i = 0; i < 100 && !frames.Any(f => f[..3].Any(c => c is 'v' or '^')); i++)
            EngineLoop.Step();
        var first = frames.FindIndex(f => f[..3].Any(c => c is 'v' or '^'));
        Assert.True(first >= 0, "no button change reached the frames");
        EngineLoop.StepFrames(frameCount + 1);
        return string.Join(" ", frames.Skip(first).Take(frameCount));
    }

    private void AwaitFrame(Func<string, bool> seen)
    {
        frames.Clear();
        for (var i = 0; i < 100 && !frames.Any(seen); i++)
            EngineLoop.Step();
        Assert.True(frames.Any(seen), string.Join(" ", frames));
    }

    private string WindowId() => Xdotool("search", "--name", Title).Split('\n')[0].Trim();

    private string Xdotool(params string[] args) => TestSupport.Xdotool.RunOn(screen.Display, args);

    // The window library opens the display named by the process's own environment (not .NET's copy of it) when
    // the window opens, and keeps that connection until the window closes.
    private static RaylibRenderer OpenOn(string display, Func<RaylibRenderer> open)
    {
        var shared = Environment.GetEnvironmentVariable("DISPLAY");
        _ = SetEnv("DISPLAY", display, 1);
        try
        {
            return open();
        }
        finally
        {
            _ = SetEnv("DISPLAY", shared ?? "", 1);
        }
    }

    [DllImport("libc.so.6", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    // After the engine's reset has closed the window.
    protected override void OnDispose() => screen.Dispose();
}
