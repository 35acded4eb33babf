/*
 * Checks the two kinds of listener a UI event holds: persistent calls, stored as target, method
 * name and argument mode, and delegates added in code. Invoking runs the stored calls first and
 * then the delegates, and a listener that fails is logged without stopping the others. When an
 * object is copied, its stored calls come along and their targets move into the copy, while its
 * delegates stay behind.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIEventTests : UITest
{
    [Fact]
    public void StoredListenersRunBeforeCodeListenersWithTheirFixedOrTheEventsArgument()
    {
        var canvas = NewCanvas();
        var target = new GameObject("target");
        var slider = NewGraphic<RawImage>("slider", canvas.Transform, new System.Numerics.Vector2(100, 10)).GameObject.AddComponent<Slider>();
        var mirror = NewGraphic<RawImage>("mirror", canvas.Transform, new System.Numerics.Vector2(100, 10)).GameObject.AddComponent<Slider>();
        var order = new List<string>();
        // Bool mode passes the stored BoolArgument, here left at false, whatever the slider's
        // value is.
        slider.OnValueChanged.PersistentCalls.Add(new PersistentCall { Target = target, MethodName = "SetActive", Mode = PersistentArgument.Bool });
        // Without a Mode the call receives the event's own argument, so the mirror takes over
        // 0.25.
        slider.OnValueChanged.PersistentCalls.Add(new PersistentCall { Target = mirror, MethodName = "SetValueWithoutNotify" });
        // Records the target's state as this delegate sees it; "inactive" proves that the stored
        // call had already run.
        slider.OnValueChanged.AddListener(_ => order.Add(target.ActiveSelf ? "active" : "inactive"));

        slider.Value = 0.25f;

        Assert.False(target.ActiveSelf);
        Assert.Equal(0.25f, mirror.Value);
        Assert.Equal(new[] { "inactive" }, order);
    }

    [Fact]
    public void AFailingOrUnknownListenerIsLoggedAndTheOthersStillRun()
    {
        var e = new UIEvent();
        var target = new GameObject("t");
        e.PersistentCalls.Add(new PersistentCall { Target = target, MethodName = "NoSuchMethod", Mode = PersistentArgument.Void });
        var ran = 0;
        // The throwing listener is added before the counting one, so a count of 1 shows that the
        // invocation went on after the exception.
        e.AddListener(() => throw new InvalidOperationException("listener failed"));
        e.AddListener(() => ran++);
        e.Invoke();
        Assert.Equal(1, ran);
        Assert.Contains(Log.Failures, m => m.Contains("listener failed"));
        Assert.Contains(Log.Records, l => l.Text.Contains("NoSuchMethod"));
    }

    [Fact]
    public void ACopiedButtonGetsItsOwnEventWithStoredTargetsInsideTheCopy()
    {
        var canvas = NewCanvas();
        var root = NewRect("panel", canvas.Transform, new System.Numerics.Vector2(100, 100));
        var button = NewGraphic<RawImage>("button", root, new System.Numerics.Vector2(50, 50)).GameObject.AddComponent<Button>();
        // The badge lies under the panel that gets copied, which is why the copied call can be
        // redirected to the copy's badge.
        var badge = NewRect("badge", root, new System.Numerics.Vector2(5, 5)).GameObject;
        button.OnClick.PersistentCalls.Add(new PersistentCall { Target = badge, MethodName = "SetActive", Mode = PersistentArgument.Bool });
        var originalClicks = 0;
        button.OnClick.AddListener(() => originalClicks++);

        var copy = EngineObject.Instantiate(root.GameObject);
        var copiedButton = copy.GetComponentInChildren<Button>()!;
        Assert.NotSame(button.OnClick, copiedButton.OnClick);
        copiedButton.OnClick.Invoke();

        Assert.Equal(0, originalClicks);
        Assert.True(badge.ActiveSelf);
        Assert.False(copy.Transform.Find("badge")!.GameObject.ActiveSelf);
    }
}
