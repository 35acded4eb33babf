using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class InputTests : EngineProbeTest
{
    [Fact]
    public void DownAndUpHoldForExactlyTheFrameInWhichTheStateChanged()
    {
        var seen = new List<(bool Down, bool Held, bool Up, bool KeyDown)>();
        EngineLoop.PreRender += () => seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.GetKeyDown(KeyCode.Escape)));

        Input.SetMousePosition(new Vector2(10, 20));
        Input.SetMouseButton(0, true);
        Input.SetKey(KeyCode.Escape, true);
        Assert.False(Input.GetMouseButton(0));
        EngineLoop.StepFrames(2);
        Input.SetMouseButton(0, false);
        EngineLoop.StepFrames(2);

        Assert.Equal(new[] { (true, true, false, true), (false, true, false, false), (false, false, true, false), (false, false, false, false) }, seen);
        Assert.Equal(new Vector2(10, 20), Input.MousePosition);
    }

    [Fact]
    public void ScrollIsReportedForOneFrameAndUnknownButtonsAreNeverHeld()
    {
        Input.AddScroll(new Vector2(0, 1));
        Input.AddScroll(new Vector2(0, 2));
        Input.SetMouseButton(7, true);
        EngineLoop.Step();
        Assert.Equal(new Vector2(0, 3), Input.MouseScrollDelta);
        Assert.False(Input.GetMouseButton(7));
        EngineLoop.Step();
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
    }

    // What each frame saw of the three buttons: 'v' pressed, '^' released, '-' held, '.' up; one letter per button.
    private static string Frames(int count)
    {
        var seen = new List<string>();
        void Record()
        {
            var frame = "";
            for (var b = 0; b < Input.MouseButtonCount; b++)
                frame += Input.GetMouseButtonDown(b) ? 'v' : Input.GetMouseButtonUp(b) ? '^' : Input.GetMouseButton(b) ? '-' : '.';
            seen.Add(frame);
        }
        EngineLoop.PreRender += Record;
        EngineLoop.StepFrames(count);
        EngineLoop.PreRender -= Record;
        return string.Join(" ", seen);
    }

    [Theory]
    // A click between two frames: pressed in one, released in the next.
    [InlineData(new[] { 0, 1, 0, 0 }, 3, "v.. ^.. ...")]
    [InlineData(new[] { 1, 1, 1, 0 }, 2, ".v. .^.")]
    [InlineData(new[] { 2, 1, 2, 0 }, 2, "..v ..^")]
    // A fast double click: two presses, two releases.
    [InlineData(new[] { 0, 1, 0, 0, 0, 1, 0, 0 }, 5, "v.. ^.. v.. ^.. ...")]
    // Two buttons clicked in turn keep their order; both pressed, then both released, go together.
    [InlineData(new[] { 0, 1, 0, 0, 1, 1, 1, 0 }, 3, "v.. ^v. .^.")]
    [InlineData(new[] { 0, 1, 1, 1, 0, 0, 1, 0 }, 2, "vv. ^^.")]
    // Setting the state a button already has is no change.
    [InlineData(new[] { 0, 1, 0, 1, 0, 0 }, 3, "v.. ^.. ...")]
    public void EveryButtonChangeBetweenTwoFramesIsSeenInOrderOnePerButtonAndFrame(int[] changes, int frames, string expected)
    {
        for (var i = 0; i < changes.Length; i += 2)
            Input.SetMouseButton(changes[i], changes[i + 1] == 1);
        Assert.Equal(expected, Frames(frames));
    }

    [Fact]
    public void AReleaseAndPressBetweenTwoFramesCountAsASecondClick()
    {
        Input.SetMouseButton(0, true);
        Assert.Equal("v.. -..", Frames(2));
        Input.SetMouseButton(0, false);
        Input.SetMouseButton(0, true);
        Assert.Equal("^.. v.. -..", Frames(3));
    }

    [Fact]
    public void EachChangeIsSeenWhereThePointerWasAndAMoveBeforeAReleaseGetsItsOwnFrame()
    {
        var seen = new List<string>();
        EngineLoop.PreRender += () => seen.Add($"{(Input.GetMouseButtonDown(0) ? 'v' : Input.GetMouseButtonUp(0) ? '^' : Input.GetMouseButton(0) ? '-' : '.')}{Input.MousePosition.X}");
        // Pressed at one place, dragged and released at another, all between two frames: the drag sees the move
        // while the button is still held.
        Input.SetMousePosition(new Vector2(10, 10));
        Input.SetMouseButton(0, true);
        Input.SetMousePosition(new Vector2(50, 10));
        Input.SetMouseButton(0, false);
        Input.SetMousePosition(new Vector2(90, 10));
        EngineLoop.StepFrames(4);
        // Moved onto a place and clicked there between two frames: pressed where it moved to.
        Input.SetMousePosition(new Vector2(20, 10));
        Input.SetMouseButton(0, true);
        Input.SetMouseButton(0, false);
        EngineLoop.StepFrames(3);
        Assert.Equal("v10 -50 ^50 .90 v20 ^20 .20", string.Join(" ", seen));
    }

    [Fact]
    public void AFloodOfClicksOnAStalledFrameIsBoundedAndLeavesTheButtonsRight()
    {
        Input.SetMouseButton(1, true);
        for (var i = 0; i < 10_000; i++)
        {
            Input.SetMouseButton(0, true);
            Input.SetMouseButton(0, false);
        }
        var frames = Frames(Input.MaxQueuedPointerEvents + 10).Split(' ');
        Assert.Equal("vv.", frames[0]);
        Assert.InRange(frames.Count(f => f[0] == 'v'), Input.MaxQueuedPointerEvents / 2 - 1, Input.MaxQueuedPointerEvents / 2);
        Assert.Equal(frames.Count(f => f[0] == 'v'), frames.Count(f => f[0] == '^'));
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.GetMouseButton(1));
    }

    [Fact]
    public void WheelStepsAreSeenWhereTheyHappenedAndBeforeTheChangesThatFollowedThem()
    {
        var seen = new List<string>();
        EngineLoop.PreRender += () => seen.Add(FormattableString.Invariant($"{Input.MouseScrollDelta.Y}@{Input.MousePosition.X}{(Input.GetMouseButtonDown(0) ? "v" : "")}"));
        // Wheel steps over a list, then a move onto a button and a press there, all between two frames.
        Input.SetMousePosition(new Vector2(10, 0));
        Input.AddScroll(new Vector2(0, -1));
        Input.AddScroll(new Vector2(0, -1));
        Input.SetMousePosition(new Vector2(20, 0));
        Input.AddScroll(new Vector2(0, -1));
        Input.SetMousePosition(new Vector2(30, 0));
        Input.SetMouseButton(0, true);
        EngineLoop.StepFrames(4);
        Assert.Equal(new[] { "-2@10", "-1@20", "0@30v", "0@30" }, seen);
    }
}
