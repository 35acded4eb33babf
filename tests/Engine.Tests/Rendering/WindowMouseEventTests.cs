using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// Real X input events (sent with xdotool while no frame runs, so that they all fall between two frames) through
/// the window backend into Input.
/// </summary>
public class WindowMouseEventTests : EngineTest
{
    private const string Title = "mouse event test";
    private readonly List<string> frames = [];

    [DisplayFact]
    public void Every_button_change_and_wheel_step_between_two_frames_reaches_input_in_order()
    {
        EngineLoop.Renderer = new RaylibRenderer(Title, 320, 200);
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

        // Five wheel steps down between two frames: all five.
        var scrolled = Vector2.Zero;
        EngineLoop.PreRender += () => scrolled += Input.MouseScrollDelta;
        Xdotool("click", "--repeat", "5", "--delay", "1", "5");
        for (var i = 0; i < 100 && scrolled.Y > -5; i++)
            EngineLoop.Step();
        EngineLoop.StepFrames(2);
        Assert.Equal(new Vector2(0, -5), scrolled);

        EngineLoop.Shutdown();
        Assert.Empty(Errors);
        Assert.DoesNotContain(Logged, l => l.Type == LogType.Warning);
    }

    private void Record()
    {
        var buttons = "";
        for (var b = 0; b < Input.MouseButtonCount; b++)
            buttons += Input.GetMouseButtonDown(b) ? 'v' : Input.GetMouseButtonUp(b) ? '^' : Input.GetMouseButton(b) ? '-' : '.';
        frames.Add($"{buttons}@{Input.MousePosition.X:0},{Input.MousePosition.Y:0}");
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

    private static string WindowId() => Xdotool("search", "--name", Title).Split('\n')[0].Trim();

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
        return output;
    }
}
