/*
 * Drives simulated mouse input through the event system and checks what buttons, recorders, scroll
 * views and sliders make of it. The constructor gives each test its own event system and canvas,
 * and the tests place graphics around the canvas centre, which is (400, 300) on the screen. Press,
 * MoveTo, Release and Click supply the pointer steps, and their order matters, since clicks and
 * drags depend on where the press began. Results are read from recorded events, listener counts or
 * content positions.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.EventSystems;

namespace Engine.Tests.UI;

public class PointerTests : UITest
{
    private readonly Canvas canvas;

    /// <summary>
    /// xUnit creates a new instance for each test, so this setup runs before each one and nothing
    /// placed on the canvas carries over.
    /// </summary>
    public PointerTests()
    {
        NewEventSystem();
        canvas = NewCanvas();
    }

    /// <summary>
    /// The label covers the whole button, so the pointer meets the text first and the click has to
    /// bubble up to the Button. Moving afterwards must not repeat it, and a button that is not
    /// interactable leaves the count at 1.
    /// </summary>
    [Fact]
    public void APressAndReleaseOnAButtonClicksItOnceAndBubblesFromAChild()
    {
        var button = NewGraphic<RawImage>("button", canvas.Transform, new Vector2(100, 40)).GameObject.AddComponent<Button>();
        NewGraphic<Text>("label", button.Transform, new Vector2(100, 40)).Value = "OK";
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Click(400, 300);
        Assert.Equal(1, clicks);
        MoveTo(400, 300);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Click(400, 300);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// On the screen, a spans x 250 to 350 and b spans 450 to 550. The release over b still sends
    /// "up" to a, which took the press, while b sees only the pointer entering.
    /// </summary>
    [Fact]
    public void ReleasingOverAnotherObjectIsNoClickAndEnterExitFollowThePointer()
    {
        var a = NewGraphic<RawImage>("a", canvas.Transform, new Vector2(100, 100), new Vector2(-100, 0)).GameObject.AddComponent<Recorder>();
        var b = NewGraphic<RawImage>("b", canvas.Transform, new Vector2(100, 100), new Vector2(100, 0)).GameObject.AddComponent<Recorder>();

        MoveTo(300, 300);
        Press(300, 300);
        // The position is set and stepped with the button still held, so the pointer changes
        // objects in the middle of a press.
        Input.SetMousePosition(new Vector2(500, 300));
        EngineLoop.Step();
        Release();

        Assert.Equal(new[] { "enter", "down", "exit", "up" }, a.Events);
        Assert.Equal(new[] { "enter" }, b.Events);
    }

    /// <summary>
    /// At 405 the pointer has gone 5 pixels, inside the threshold of 10. At 412 it has gone 12, so
    /// that one move gives both "begin" and the first "drag", and 420 gives the second. The click
    /// survives because the dragged object is also the pressed one.
    /// </summary>
    [Fact]
    public void ADragStartsOnlyPastTheThresholdAndADragOnThePressedObjectStillClicks()
    {
        var system = EventSystem.Current!;
        system.PixelDragThreshold = 10;
        var target = NewGraphic<RawImage>("t", canvas.Transform, new Vector2(200, 200)).GameObject.AddComponent<DragRecorder>();

        Press(400, 300);
        MoveTo(405, 300);
        Assert.DoesNotContain("begin", target.Events);
        MoveTo(412, 300);
        MoveTo(420, 300);
        Release();

        // The press comes before the enter of the same frame, as it does when the pointer appears on a touch screen.
        Assert.Equal(new[] { "down", "init", "enter", "begin", "drag", "drag", "up", "click", "end" }, target.Events);
    }

    [Fact]
    public void DraggingAButtonInsideAScrollViewScrollsItAndTakesTheClickAway()
    {
        var view = NewGraphic<RawImage>("view", canvas.Transform, new Vector2(200, 200)).GameObject.AddComponent<ScrollRect>();
        view.GameObject.AddComponent<RectMask2D>();
        // With inertia off the content stays where the drag leaves it, so the position after the
        // release can be checked against an exact distance.
        view.Horizontal = false;
        view.Inertia = false;
        var content = NewRect("content", view.Transform, new Vector2(200, 1000));
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        view.Content = content;
        var button = NewGraphic<RawImage>("button", content, new Vector2(100, 40), new Vector2(0, -60)).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        EngineLoop.Step();

        // The button's centre: view top (400) minus 60.
        Press(400, 340);
        // The moves are 350, 380, 410 and 440, so the content travels 440 - 350 = 90.
        for (var y = 350; y <= 440; y += 30) MoveTo(400, y);
        Release();

        Assert.Equal(0, clicks);
        // The content follows the pointer from where the drag began (350), not from the press.
        Assert.Equal(90, content.AnchoredPosition.Y, 0.5f);
        Assert.True(view.VerticalNormalizedPosition < 1);

        // Pulled past the top, the content springs back.
        Press(400, 300);
        // The pointer goes down from 280 to 100, further than the 90 the content had been
        // scrolled, so its position turns negative.
        for (var y = 280; y >= 100; y -= 30) MoveTo(400, y);
        Release();
        Assert.True(content.AnchoredPosition.Y < 0);
        EngineLoop.StepFrames(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5f);
        Assert.Equal(1, view.VerticalNormalizedPosition, 0.01f);
    }

    /// <summary>
    /// Content of 600 in a view of 200 leaves 400 to scroll. A wheel step of -3 at sensitivity 10
    /// moves it by 30, so the normalised position falls from 1 at the top to 1 - 30/400 = 0.925.
    /// </summary>
    [Fact]
    public void TheWheelScrollsTheViewUnderThePointerAndNormalisedPositionCanBeSet()
    {
        var view = NewGraphic<RawImage>("view", canvas.Transform, new Vector2(200, 200)).GameObject.AddComponent<ScrollRect>();
        view.MovementType = MovementType.Clamped;
        view.ScrollSensitivity = 10;
        var content = NewRect("content", view.Transform, new Vector2(200, 600));
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        view.Content = content;
        var moved = new List<Vector2>();
        view.OnValueChanged.AddListener(moved.Add);

        MoveTo(400, 300);
        Input.AddScroll(new Vector2(0, -3));
        EngineLoop.Step();
        Assert.Equal(30, content.AnchoredPosition.Y, 0.01f);
        Assert.Single(moved);
        Assert.Equal(1 - 30f / 400, moved[0].Y, 0.001f);

        // A normalised position of 0 is the bottom, where the content is offset by the full 400.
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(400, content.AnchoredPosition.Y, 0.01f);
        // Clamped: the wheel cannot pull past the bottom.
        Input.AddScroll(new Vector2(0, -5));
        EngineLoop.Step();
        Assert.Equal(400, content.AnchoredPosition.Y, 0.01f);
    }

    /// <summary>
    /// Inertia is left at its default, and 4800 units of travel give the glide room. The velocity
    /// must end at exactly 0, so a decay that only approached zero would fail here.
    /// </summary>
    [Fact]
    public void ReleasedContentGlidesOnAndSlowsDown()
    {
        var view = NewGraphic<RawImage>("view", canvas.Transform, new Vector2(200, 200)).GameObject.AddComponent<ScrollRect>();
        view.Horizontal = false;
        var content = NewRect("content", view.Transform, new Vector2(200, 5000));
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        view.Content = content;

        Press(400, 250);
        for (var y = 260; y <= 360; y += 20) MoveTo(400, y);
        Release();
        // Both values are taken straight after the release, before further frames move the content
        // or slow it.
        var atRelease = content.AnchoredPosition.Y;
        var speed = view.Velocity.Y;
        Assert.True(speed > 0);
        EngineLoop.StepFrames(10);
        Assert.True(content.AnchoredPosition.Y > atRelease);
        Assert.True(view.Velocity.Y < speed);
        EngineLoop.StepFrames(600);
        Assert.Equal(0, view.Velocity.Y);
    }

    /// <summary>
    /// The slider spans x 300 to 500, so 350 is a quarter of the way and gives 2.5 out of 10, and
    /// 450 gives 7.5. Press and drag notify once each, and the release adds nothing.
    /// </summary>
    [Fact]
    public void ASliderTakesItsValueFromThePressAndTheDrag()
    {
        var slider = NewGraphic<RawImage>("slider", canvas.Transform, new Vector2(200, 20)).GameObject.AddComponent<Slider>();
        // The stretched area takes the slider's size, so the fill's AnchorMax can be read directly
        // as the filled fraction.
        var area = NewRect("fill area", slider.Transform, Vector2.Zero, stretch: true);
        var fill = NewGraphic<RawImage>("fill", area, Vector2.Zero);
        slider.FillRect = fill.RectTransform;
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        Press(350, 300);
        Assert.Equal(2.5f, slider.Value, 0.01f);
        MoveTo(450, 300);
        Release();
        Assert.Equal(7.5f, slider.Value, 0.01f);
        Assert.Equal(new Vector2(0.75f, 1), fill.RectTransform!.AnchorMax);
        Assert.Equal(2, values.Count);

        // The value of 7.5 is not whole, so turning this on changes it and raises the third
        // notification.
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(3.4f);
        Assert.Equal(3, slider.Value);
        Assert.Equal(3, values.Count); // the change to whole numbers notified; the silent set did not
    }
}
