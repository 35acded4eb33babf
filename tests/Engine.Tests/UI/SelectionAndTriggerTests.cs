/*
 * Covers selection, button tints, event triggers and layout rebuilds, each on a fresh canvas with
 * its own objects. The first three tests send pointer or key input through an event system and
 * read the selection, colours or logged callbacks. The last needs no input: it marks rectangles
 * for layout and uses the private Controller to see when, and in what order, the passes run.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.EventSystems;

namespace Engine.Tests.UI;

public class SelectionAndTriggerTests : UITest
{
    /// <summary>
    /// Stands in for a layout group and moves nothing; it only logs the two passes, so repeated or
    /// reordered calls show up in the list.
    /// </summary>
    private sealed class Controller : UIBehaviour, ILayoutController
    {
        public List<string> Calls { get; } = [];

        public void SetLayoutHorizontal() => Calls.Add("horizontal");

        public void SetLayoutVertical() => Calls.Add("vertical");
    }

    /// <summary>
    /// The click selects the button and counts once, and Return then submits the selection for the
    /// second. Nothing lies under (10, 10), so a press there clears the selection.
    /// </summary>
    [Fact]
    public void PressingAButtonSelectsItSubmitClicksTheSelectionAndAPressElsewhereDeselects()
    {
        var system = NewEventSystem();
        var canvas = NewCanvas();
        var button = NewGraphic<Image>("button", canvas.Transform, new Vector2(100, 40)).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Click(400, 300);
        Assert.Same(button.GameObject, system.CurrentSelectedGameObject);
        Assert.Equal(SelectionState.Selected, button.CurrentSelectionState);

        // Key down and key up each get their own frame, so the system sees a full key press, and
        // the count of 2 shows that it submits only once.
        Input.SetKey(KeyCode.Return, true);
        EngineLoop.Step();
        Input.SetKey(KeyCode.Return, false);
        EngineLoop.Step();
        Assert.Equal(2, clicks);

        Click(10, 10);
        Assert.Null(system.CurrentSelectedGameObject);
        Assert.Equal(SelectionState.Normal, button.CurrentSelectionState);
    }

    [Fact]
    public void PressedAndDisabledStatesTintTheTargetGraphic()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var image = NewGraphic<Image>("button", canvas.Transform, new Vector2(100, 40));
        var button = image.GameObject.AddComponent<Button>();
        Press(400, 300);
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
        Release();
        button.Interactable = false;
        Assert.Equal(button.Colors.DisabledColor, image.TintColor);
        // The tint changes at once, but the vertex colours are checked only after a frame has
        // rebuilt the mesh.
        EngineLoop.Step();
        Assert.Equal(Engine.Rendering.Color32.FromColor(button.Colors.DisabledColor), image.Mesh.Vertices[0].Color);
    }

    /// <summary>
    /// The trigger sits on the panel while the child takes the hit, so both events have to bubble
    /// up. Two entries share PointerClick and both must run, in the order they were added.
    /// </summary>
    [Fact]
    public void AnEventTriggerAnswersTheEntriesOfEachEventAndBubblesFromAChild()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var panel = NewGraphic<Image>("panel", canvas.Transform, new Vector2(200, 200));
        var trigger = panel.GameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        foreach (var id in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerClick, EventTriggerType.PointerClick })
        {
            var entry = new EventTriggerEntry { EventId = id };
            // Each pass of the loop has its own id, so each callback reports the event it was
            // registered for. Invariant formatting keeps the minus sign the same under any
            // culture.
            entry.Callback.AddListener(data => seen.Add(FormattableString.Invariant($"{id} {((PointerEventData)data).PointerId}")));
            trigger.Triggers.Add(entry);
        }
        NewGraphic<Image>("child", panel.Transform, new Vector2(50, 50));

        Click(400, 300);

        Assert.Equal(new[] { "PointerDown -1", "PointerClick -1", "PointerClick -1" }, seen);
    }

    /// <summary>
    /// Marking the child reaches the controller on its parent, and marking the group as well adds
    /// no second run. Marks only queue the work, so the list stays empty until the canvases update,
    /// and then the horizontal pass comes before the vertical one.
    /// </summary>
    [Fact]
    public void LayoutMarksRunTheControllersAtTheNextUpdateOnceAndForcingRunsThemNow()
    {
        var canvas = NewCanvas();
        var group = NewRect("group", canvas.Transform, new Vector2(100, 100));
        var controller = group.GameObject.AddComponent<Controller>();
        var child = NewRect("child", group, new Vector2(10, 10));

        LayoutRebuilder.MarkLayoutForRebuild(child);
        LayoutRebuilder.MarkLayoutForRebuild(group);
        Assert.Empty(controller.Calls);
        CanvasUpdateRegistry.ForceUpdateCanvases();
        Assert.Equal(new[] { "horizontal", "vertical" }, controller.Calls);

        // Cleared so that the forced rebuild is judged on its own calls.
        controller.Calls.Clear();
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(new[] { "horizontal", "vertical" }, controller.Calls);
    }
}
