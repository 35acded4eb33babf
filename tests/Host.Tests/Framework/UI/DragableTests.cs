/*
 * Checks the callbacks, editor triggers, click passing and hotfix slots of Dragable. The
 * constructor puts a 200 x 200 Dragable over a 600 x 600 recorder, and most tests press, move and
 * release the simulated pointer at the shared centre (400, 300). Callbacks write into locals of
 * the test, while the recorder's list shows what reached the object below.
 */
using System.Numerics;
using Engine.Hotfix;
using Engine.UI.EventSystems;
using Host.Framework.UI;
using Host.Tests.Hotfix;

namespace Host.Tests.Framework.UI;

[Collection(HotfixCollection.Name)]
public sealed class DragableTests : WidgetTest
{
    private readonly List<string> seen = [];
    private readonly Dragable dragable;

    public DragableTests()
    {
        // The registry is static and outlives a test instance, so a slot filled by one test would
        // otherwise replace the handler in the next.
        HotfixRegistry.ClearAll();
        NewImage("under", new Vector2(600, 600)).GameObject.AddComponent<EventRecorder>().Seen = seen;
        dragable = NewImage("top", new Vector2(200, 200)).GameObject.AddComponent<Dragable>();
    }

    [Fact]
    public void CallbacksGetTheScreenPositionsAndTheEditorTriggersStillFire()
    {
        var calls = new List<string>();
        dragable.onDragging = (p, _) => calls.Add($"dragging {p.X}");
        dragable.onDragEnd = (p, _) => calls.Add($"end {p.X}");
        dragable.onTouchBegin = (p, _) => calls.Add($"touch {p.X}");
        dragable.onTouchEnd = (p, _) => calls.Add($"release {p.X}");
        var begun = 0;
        var entry = new EventTriggerEntry { EventId = EventTriggerType.BeginDrag };
        entry.Callback.AddListener(_ => begun++);
        dragable.Triggers.Add(entry);

        Press(400, 300);
        MoveTo(420, 300);
        Release();

        Assert.Equal(1, begun);
        // The order is part of the check: a single move already reports dragging, and the release
        // callback comes before the drag end.
        Assert.Equal(["touch 400", "dragging 420", "release 420", "end 420"], calls);
        // Entering is the one event the lower object may see. A press, drag or click getting
        // through would fail here.
        Assert.DoesNotContain(seen, s => s != "under:enter");
    }

    [Fact]
    public void ABeginDragCallbackSeesThePosition()
    {
        // Starts as null so that a callback that never ran differs from one that got a position.
        Vector2? at = null;
        dragable.onDragBegin = p => at = p;

        Press(400, 300);
        MoveTo(430, 300);

        Assert.Equal(new Vector2(430, 300), at);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClicksPassUnderneathOnlyWhenAsked(bool pass)
    {
        dragable.SetPassEvent(pass);

        Click(400, 300);

        Assert.Equal(pass, seen.Contains("under:click"));
    }

    [Fact]
    public void TwoPassThroughObjectsOverEachOtherHandTheClickOnOnce()
    {
        dragable.SetPassEvent(true);
        // Stacks three layers: upper over dragable over the recorder. The click on upper is handed
        // to dragable, which must not hand it on again although it also passes events.
        var upper = NewImage("upper", new Vector2(100, 100)).GameObject.AddComponent<Dragable>();
        upper.SetPassEvent(true);
        var clicks = 0;
        var entry = new EventTriggerEntry { EventId = EventTriggerType.PointerClick };
        entry.Callback.AddListener(_ => clicks++);
        dragable.Triggers.Add(entry);

        Click(400, 300);

        Assert.Equal(1, clicks);
        Assert.DoesNotContain("under:click", seen);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void ItIsHotFixableWithASlotPerMethodAndBaseEntriesForTheHandlers()
    {
        SlotAssert.OnePerMember(typeof(Dragable), 8 + 1);
        // A replaced handler reaches the trigger behaviour of the base class through these
        // methods, so their names and parameter type must stay as they are.
        foreach (var name in new[] { "OnBeginDrag", "OnDrag", "OnEndDrag", "OnPointerDown", "OnPointerUp", "OnPointerClick" })
            Assert.NotNull(typeof(Dragable).GetMethod("__Base_" + name, [typeof(PointerEventData)]));
    }

    [Fact]
    public void AFilledSlotReplacesAHandlerAndCanKeepTheBaseTrigger()
    {
        var begun = 0;
        var entry = new EventTriggerEntry { EventId = EventTriggerType.PointerDown };
        entry.Callback.AddListener(_ => begun++);
        dragable.Triggers.Add(entry);
        var touched = false;
        dragable.onTouchBegin = (_, _) => touched = true;
        // The filled slot gets the component in args[0] and the event data in args[1]. It calls
        // only the base entry, so the editor trigger fires once while onTouchBegin, which belongs
        // to the replaced body, stays silent.
        HotfixRegistry.Fill(typeof(Dragable), "OnPointerDown", args =>
            typeof(Dragable).GetMethod("__Base_OnPointerDown")!.Invoke(args[0], [args[1]]));

        Press(400, 300);

        Assert.False(touched);
        Assert.Equal(1, begun);
    }
}
