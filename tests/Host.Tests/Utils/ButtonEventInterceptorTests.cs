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
        interceptor = NewImage("button", new Vector2(200, 200), parent: parent.Transform).GameObject.AddComponent<ButtonEventInterceptor>();
        interceptor.Injection(Table("{ OnEventHandler = function(self, name) note(name) end }"));
    }

    [Fact]
    public void On_an_object_with_no_other_handler_every_kind_goes_to_the_script_then_up()
    {
        var system = EventSystem.Current!;
        MoveTo(400, 300);
        Click(400, 300);
        MoveTo(750, 550);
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
    public void The_environment_stays_open_while_the_interceptor_holds_its_function_and_closes_once_it_is_destroyed()
    {
        var env = Env;
        Assert.Throws<InvalidOperationException>(env.Dispose);
        Engine.Core.EngineObject.DestroyImmediate(interceptor);
        env.Dispose();
        Assert.True(env.IsDisposed);
    }

    [Fact]
    public void A_click_another_component_handles_is_not_passed_up()
    {
        interceptor.GameObject.AddComponent<Button>();

        Click(400, 300);

        Assert.DoesNotContain(parentSeen, s => s is "parent:click" or "parent:down" or "parent:up");
        Assert.Contains("OnPointerClick", Journal());
    }

    [Fact]
    public void A_table_without_the_handler_still_passes_events_up()
    {
        interceptor.Injection(Table("{}"), "Missing");

        Click(400, 300);

        Assert.Contains("parent:click", parentSeen);
        Assert.Equal("", Journal());
    }
}
