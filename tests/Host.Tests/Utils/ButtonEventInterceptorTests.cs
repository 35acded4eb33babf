/*
 * Sends pointer, move, select and submit events to a ButtonEventInterceptor and watches two
 * places: the Lua journal, filled by the injected handler, and parentSeen, filled by a recorder on
 * the parent object. Together they show that the script hears an event whether or not it is also
 * passed up, and that passing up depends on what else sits on the object.
 */
using System.Numerics;
using Engine.UI;
using Engine.UI.EventSystems;
using Host.Tests.Framework.UI;
using Host.Utils;

namespace Host.Tests.Utils;

[Collection(EngineStateCollection.Name)]
public sealed class ButtonEventInterceptorTests : WidgetTest
{
    private readonly List<string> parentSeen = [];
    private readonly ButtonEventInterceptor interceptor;

    public ButtonEventInterceptorTests()
    {
        var parent = NewRect("parent", new Vector2(300, 300));
        parent.GameObject.AddComponent<EventRecorder>().Seen = parentSeen;
        // The button is a child of the recorded parent, so whatever it passes up lands in
        // parentSeen.
        interceptor = NewImage("button", new Vector2(200, 200), parent: parent.Transform).GameObject.AddComponent<ButtonEventInterceptor>();
        interceptor.Injection(Table("{ OnEventHandler = function(self, name) note(name) end }"));
    }

    [Fact]
    public void OnAnObjectWithNoOtherHandlerEveryKindGoesToTheScriptThenUp()
    {
        var system = EventSystem.Current!;
        MoveTo(400, 300);
        Click(400, 300);
        MoveTo(750, 550);
        // Move and submit are called on the component directly, while select and deselect come
        // from changing the selected object.
        interceptor.OnMove(new AxisEventData(system));
        system.SetSelectedGameObject(interceptor.GameObject);
        interceptor.OnSubmit(new BaseEventData(system));
        system.SetSelectedGameObject(null);

        Assert.Equal("OnPointerEnter,OnPointerDown,OnPointerUp,OnPointerClick,OnPointerExit,OnMove,OnSelect,OnSubmit,OnDeselect", Journal());
        // The parent hears enter twice (as a hovered object and passed up) and gets the drag kinds from the event
        // system itself, being the nearest drag handler.
        Assert.Equal(["parent:down", "parent:up", "parent:click", "parent:move", "parent:select", "parent:submit", "parent:deselect"],
            parentSeen.Where(s => s is not ("parent:enter" or "parent:exit" or "parent:init")));
        Assert.Equal(2, parentSeen.Count(s => s == "parent:enter"));
    }

    [Fact]
    public void TheEnvironmentStaysOpenWhileTheInterceptorHoldsItsFunctionAndClosesOnceItIsDestroyed()
    {
        var env = Env;
        // The injected Lua function is still held, so disposal is refused until the component is
        // destroyed and lets go of it.
        Assert.Throws<InvalidOperationException>(env.Dispose);
        Engine.Core.EngineObject.DestroyImmediate(interceptor);
        env.Dispose();
        Assert.True(env.IsDisposed);
    }

    [Fact]
    public void AClickAnotherComponentHandlesIsNotPassedUp()
    {
        // Button handles the press and click itself, which stops them from being passed up; the
        // script is still told.
        interceptor.GameObject.AddComponent<Button>();

        Click(400, 300);

        Assert.DoesNotContain(parentSeen, s => s is "parent:click" or "parent:down" or "parent:up");
        Assert.Contains("OnPointerClick", Journal());
    }

    [Fact]
    public void ATableWithoutTheHandlerStillPassesEventsUp()
    {
        // A second Injection replaces the handler set in the constructor. With no function under
        // the name the journal stays empty, yet passing up goes on.
        interceptor.Injection(Table("{}"), "Missing");

        Click(400, 300);

        Assert.Contains("parent:click", parentSeen);
        Assert.Equal("", Journal());
    }
}
