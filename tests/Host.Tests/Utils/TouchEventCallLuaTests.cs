/*
 * Exercises TouchEventCallLua, which forwards pointer events to Lua functions and can let them
 * through to the object underneath or up to an ancestor. The fixture stacks a forwarding object
 * over a recorder; a test injects functions, plays a click or drag, then compares the Lua journal
 * with what the recorders saw. Three modes are covered: a general handler, a click function with
 * or without swallowing, and default handling, where events climb the parents instead of going
 * below.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI.EventSystems;
using Host.Tests.Framework.UI;
using Host.Utils;

namespace Host.Tests.Utils;

[Collection(EngineStateCollection.Name)]
public sealed class TouchEventCallLuaTests : WidgetTest
{
    /// <summary>
    /// Notes the event name and returns nothing, so a drag is not handed over.
    /// </summary>
    private const string Handler = "{ OnEventHandler = function(self, name, data) note(name) end }";
    private readonly List<string> seen = [];
    /// <summary>
    /// Kept as a field so that a test can destroy the object in the middle of a drag.
    /// </summary>
    private readonly EventRecorder below;
    private readonly TouchEventCallLua touch;

    // A recorder-covered panel with the forwarding object on top of it, both around the screen centre.
    public TouchEventCallLuaTests()
    {
        below = NewImage("below", new Vector2(400, 400)).GameObject.AddComponent<EventRecorder>();
        below.Seen = seen;
        // Created after the panel and smaller than it, so at the centre the pointer meets this
        // object first.
        touch = NewImage("top", new Vector2(200, 200)).GameObject.AddComponent<TouchEventCallLua>();
    }

    [Fact]
    public void WithOnlyAHandlerEveryPointerEventReachesItUnderItsNameAndNothingGoesBelow()
    {
        touch.Injection(Table(Handler));

        MoveTo(400, 300);
        // Without a step count the drag arrives as four OnDrag events; the tests that pass 2 get
        // two.
        Drag(new Vector2(400, 300), new Vector2(440, 300));
        MoveTo(700, 550);
        touch.OnMove(new AxisEventData(EventSystem.Current!));

        Assert.Equal("OnPointerEnter,OnPointerDown,OnInitializePotentialDrag,OnBeginDrag,OnDrag,OnDrag,OnDrag,OnDrag,OnPointerUp,"
            + "OnPointerClick,OnEndDrag,OnPointerExit,OnMove", Journal());
        Assert.Empty(seen);
    }

    [Fact]
    public void TheHandlerIsFoundByTheGivenNameAndAMissingNameCallsNothing()
    {
        var table = Table("{ Custom = function(self, name) note('custom ' .. name) end, OnEventHandler = function() note('default') end }");
        touch.Injection(table, "Custom");
        Click(400, 300);
        // The second Injection replaces the first. There is no fallback to OnEventHandler when the
        // given name is missing, so the second click adds nothing to the journal.
        touch.Injection(table, "Absent");
        Click(400, 300);

        // Enter comes after the press here because Click is used without moving the pointer over
        // the object beforehand.
        Assert.Equal("custom OnPointerDown,custom OnInitializePotentialDrag,custom OnPointerEnter,custom OnPointerUp,custom OnPointerClick",
            Journal());
    }

    /// <summary>
    /// With swallow false the press, drag initialisation, release and click also reach the panel;
    /// with true none of them do. The enter event is filtered out of the comparison.
    /// </summary>
    [Theory]
    [InlineData(false, "below:down,below:init,below:up,below:click")]
    [InlineData(true, "")]
    public void AClickFunctionLetsPressesThroughUnlessItSwallowsThem(bool swallow, string expected)
    {
        touch.InjectionClickCallback(Table("{ Click = function(self, name) note('click ' .. name) end }"), "Click", swallow);

        Click(400, 300);

        Assert.Equal("click OnPointerClick", Journal());
        Assert.Equal(expected, string.Join(",", seen.Where(s => s != "below:enter")));
    }

    [Fact]
    public void DragsNeverReachTheClickFunctionNorGoBelowByTheClickPath()
    {
        var table = Table("""
            { Click = function(self, name) note('click ' .. name) end,
              OnEventHandler = function(self, name) note(name) end }
            """);
        touch.Injection(table);
        touch.InjectionClickCallback(table, "Click", false);

        Drag(new Vector2(400, 300), new Vector2(440, 300), 2);
        // Clearing both records leaves just the click that follows the drag to be compared. The
        // pointer is already over the object by then, so no enter event appears.
        ClearJournal();
        seen.Clear();
        Click(400, 300);

        // For one click the click function runs before the general handler, and both are called.
        Assert.Equal("OnPointerDown,OnInitializePotentialDrag,OnPointerUp,click OnPointerClick,OnPointerClick", Journal());
        Assert.Equal("below:down,below:init,below:up,below:click", string.Join(",", seen));
    }

    [Fact]
    public void APressAndDragLetThroughSkipDragKinds()
    {
        var table = Table("{ Click = function() end }");
        touch.InjectionClickCallback(table, "Click", false);

        Drag(new Vector2(400, 300), new Vector2(440, 300), 2);

        // The press and the drag initialisation go through to the panel, but begin, drag and end
        // do not.
        Assert.DoesNotContain(seen, s => s is "below:begin" or "below:drag" or "below:end");
        Assert.Contains("below:down", seen);
        Assert.Contains("below:init", seen);
    }

    /// <summary>
    /// Only the Lua boolean true hands the drag over. The values 1 and 'true' count as true in a
    /// Lua condition, but are not accepted here.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("nil", false)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    [InlineData("'true'", false)]
    public void ABeginDragAnsweredWithTrueHandsTheWholeDragToTheObjectBelow(string answer, bool handed)
    {
        touch.Injection(Table($"{{ OnEventHandler = function(self, name) if name == 'OnBeginDrag' then return {answer} end end }}"));

        Drag(new Vector2(400, 300), new Vector2(440, 300), 2);

        var dragKinds = seen.Where(s => s is "below:begin" or "below:drag" or "below:end");
        // Two drag steps give two drag entries between begin and end.
        Assert.Equal(handed ? ["below:begin", "below:drag", "below:drag", "below:end"] : [], dragKinds);
    }

    [Fact]
    public void ADragTargetDestroyedMidDragIsSkipped()
    {
        // The handler returns true for OnBeginDrag alone, which makes the panel the target of the
        // drag.
        touch.Injection(Table("{ OnEventHandler = function(self, name) note(name) return name == 'OnBeginDrag' end }"));
        Press(400, 300);
        MoveTo(420, 300);
        Assert.Contains("below:begin", seen);
        EngineObject.Destroy(below.GameObject);
        // Destroy takes effect with the frame, so a step is needed before the drag goes on without
        // its target.
        EngineLoop.Step();

        MoveTo(440, 300);
        Release();

        Assert.Empty(Log.Errors);
        // The script keeps hearing the drag to its end although the object it was handed to is
        // gone.
        Assert.EndsWith("OnDrag,OnDrag,OnPointerUp,OnPointerClick,OnEndDrag", Journal());
    }

    [Fact]
    public void WithDefaultHandlingUnhandledEventsGoToTheNearestAncestorAndNoDragIsHandedOver()
    {
        var parentSeen = new List<string>();
        var parent = NewRect("parent", new Vector2(200, 200));
        parent.GameObject.AddComponent<EventRecorder>().Seen = parentSeen;
        // This object has no recorder, so events have to climb past it to reach the parent.
        var middle = NewRect("middle", new Vector2(200, 200), parent: parent);
        touch.Transform.SetParent(middle, false);
        // A null name selects OnEventHandler, and the last argument turns default handling on. The
        // handler answers true to OnBeginDrag as well, which in this mode must not hand the drag
        // to the panel.
        touch.Injection(Table("{ OnEventHandler = function(self, name) note(name) return true end }"), null, true);

        Drag(new Vector2(400, 300), new Vector2(440, 300), 2);

        // Enter reaches the parent from the event system itself as well, since the pointer hovers it.
        Assert.Equal(["parent:down", "parent:init", "parent:begin", "parent:drag", "parent:drag", "parent:up", "parent:click", "parent:end"],
            parentSeen.Where(s => s != "parent:enter"));
        Assert.DoesNotContain(seen, s => s is "below:begin" or "below:drag" or "below:end");
    }

    [Fact]
    public void WithDefaultHandlingAnEventAnotherComponentHandlesStaysOnTheObject()
    {
        var parentSeen = new List<string>();
        var parent = NewRect("parent", new Vector2(200, 200));
        parent.GameObject.AddComponent<EventRecorder>().Seen = parentSeen;
        touch.Transform.SetParent(parent, false);
        var own = new List<string>();
        // A second handler on the same object takes the events, which keeps them from going up to
        // the parent.
        touch.GameObject.AddComponent<EventRecorder>().Seen = own;
        touch.Injection(Table(Handler), null, true);

        Click(400, 300);

        Assert.DoesNotContain(parentSeen, s => s is "parent:down" or "parent:up" or "parent:click");
        Assert.Contains("top:click", own);
        Assert.Contains("OnPointerClick", Journal());
    }

    [Fact]
    public void ARaisingHandlerIsLoggedAndLaterEventsStillArrive()
    {
        // The name is noted before the error is raised, so the failing event still shows in the
        // journal.
        touch.Injection(Table("{ OnEventHandler = function(self, name) note(name) if name == 'OnPointerDown' then error('broken') end end }"));

        Click(400, 300);

        Assert.Contains(Log.Records, r => r.Type == LogType.Exception && r.Text.Contains("broken"));
        Assert.EndsWith("OnPointerDown,OnInitializePotentialDrag,OnPointerEnter,OnPointerUp,OnPointerClick", Journal());
    }

    [Fact]
    public void ScriptsBindItWithOptionalArguments()
    {
        Table("{}");
        Env.ExportType(typeof(TouchEventCallLua));
        Env.SetGlobal("target", touch);
        // The Lua calls leave out the trailing arguments, so the C# defaults apply and default
        // handling stays off. Adding a click function does not displace the general handler: the
        // click reaches both, 'c' first.
        Env.DoString("""
            local t = { OnEventHandler = function(self, name) note('h ' .. name) end, C = function(self, name) note('c ' .. name) end }
            target:Injection(t)
            target:InjectionClickCallback(t, 'C', true)
            """);

        Click(400, 300);

        Assert.False(touch.isDefaultHandling);
        Assert.Equal("h OnPointerDown,h OnInitializePotentialDrag,h OnPointerEnter,h OnPointerUp,c OnPointerClick,h OnPointerClick", Journal());
    }

    [Fact]
    public void TheEnvironmentStaysOpenWhileAForwarderHoldsItsFunctionsAndClosesOnceItIsDestroyed()
    {
        touch.Injection(Table(Handler));
        var env = Env;
        // The forwarder still holds its Lua function, so disposal is refused.
        Assert.Throws<InvalidOperationException>(env.Dispose);

        // The refused Dispose must leave the environment working.
        Click(400, 300);
        Assert.StartsWith("OnPointerDown,", Journal());

        // Destroying the component releases the functions, and the same Dispose call then
        // succeeds.
        EngineObject.DestroyImmediate(touch);
        env.Dispose();
        Assert.True(env.IsDisposed);
    }
}
