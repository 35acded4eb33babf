/*
 * Checks how a scrollbar converts between its value and the place of its handle, in both
 * directions. One test sets size and value and reads the handle's anchors; the other drags the
 * handle and reads the value.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollbarTests : UITest
{
    /// <summary>
    /// A handle of size 0.2 leaves 0.8 of the track free, so a value of 0.25 starts it at 0.2 and
    /// ends it at 0.4. From top to bottom the span is mirrored to 0.6 and 0.8.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.BottomToTop, 0.25f, 0.2f, 0.4f)]
    [InlineData(SliderDirection.TopToBottom, 0.25f, 0.6f, 0.8f)]
    public void TheHandleSpansItsSizeAtTheValuePlace(SliderDirection direction, float value, float from, float to)
    {
        var canvas = NewCanvas();
        var bar = NewGraphic<Image>("bar", canvas.Transform, new Vector2(20, 400)).GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = NewRect("handle", bar.Transform, Vector2.Zero);
        bar.Direction = direction;

        bar.Size = 0.2f;
        bar.Value = value;

        Assert.Equal(from, bar.HandleRect.AnchorMin.Y, 4);
        Assert.Equal(to, bar.HandleRect.AnchorMax.Y, 4);
    }

    [Fact]
    public void DraggingTheHandleMovesTheValueWithThePointer()
    {
        var canvas = NewCanvas();
        NewEventSystem();
        var bar = NewGraphic<Image>("bar", canvas.Transform, new Vector2(20, 400)).GameObject.AddComponent<Scrollbar>();
        var handle = NewGraphic<Image>("handle", bar.Transform, Vector2.Zero).RectTransform!;
        handle.SizeDelta = Vector2.Zero;
        bar.HandleRect = handle;
        bar.Direction = SliderDirection.BottomToTop;
        bar.Size = 0.5f;
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);
        EngineLoop.Step();

        // The track spans 100..500 on the screen and the handle its lower half: grabbed at its top edge and lifted by 100,
        // it is half way.
        Press(400, 300);
        // The handle is 200 high on a track of 400, leaving 200 to travel, so the value is
        // 100/200. The distance counts from the press at 300, not from this first move.
        MoveTo(400, 350);
        MoveTo(400, 400);
        Release();

        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(0.5f, seen[^1], 3);
    }
}
