using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class InputTests : EngineTest
{
    [Fact]
    public void Down_and_up_hold_for_exactly_the_frame_in_which_the_state_changed()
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
    public void Scroll_is_reported_for_one_frame_and_unknown_buttons_are_never_held()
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
}
