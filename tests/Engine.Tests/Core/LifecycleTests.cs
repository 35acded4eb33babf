/*
 * Checks when component callbacks run and in what order, from Awake to OnDestroy, together with
 * deferred destruction and application events. Probe writes entries such as "a.Update" to the
 * shared Journal, and tests compare that list after acting on objects or stepping EngineLoop. Many
 * clear the Journal once the setup is done, so that only the action under test is compared. Awake
 * and OnEnable run inside the call that adds or activates a component, whereas Start waits for a
 * frame.
 */
using Engine.Core;
using Engine.Platform;

namespace Engine.Tests.Core;

public class LifecycleTests : EngineProbeTest
{
    public LifecycleTests()
    {
        // Keeps fixed steps out of the tests that are not about them.
        Time.FixedDeltaTime = 1000f;
    }

    private static List<string> Journal => Probe.Journal;

    [Fact]
    public void AwakeAndEnableRunInsideAddAndStartComesBeforeTheFirstFrameCallbacks()
    {
        Time.FixedDeltaTime = 0.01f;
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Journal);

        // A step of 0.015 holds one fixed step of 0.01 and not two, so FixedUpdate is expected
        // once. Start has to come before even that.
        EngineLoop.Step(0.015);

        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Journal);
        Journal.Clear();
        EngineLoop.Step(0.01);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndDisableComesBeforeDestroy()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        EngineLoop.Step();
        Journal.Clear();

        EngineObject.Destroy(go);
        // Destroy only schedules: the object still compares as alive, and it gets the Update and
        // LateUpdate of the coming frame before it goes.
        Assert.False(go == null);
        Assert.False(probe.IsNull());
        Assert.Empty(Journal);

        EngineLoop.Step();

        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Journal);
        Assert.True(go == null);
        Assert.True(probe == null);
        Assert.True(probe.IsNull());
        Assert.Empty(SceneManager.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void DestroyingAnObjectDisablesItsWholeHierarchyBeforeAnyDestroyCallback()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var childProbe = child.AddComponent<Probe>();
        var inactive = new GameObject("i");
        // Switched off before Probe is added, so this component never wakes. It therefore gets
        // neither OnDisable nor OnDestroy, though it is destroyed with the rest.
        inactive.SetActive(false);
        inactive.Transform.SetParent(child.Transform);
        inactive.AddComponent<Probe>();
        Journal.Clear();

        EngineObject.DestroyImmediate(parent);

        // Two passes over the tree, each parent first: everything is disabled before the first
        // OnDestroy, so that callback finds no part of the tree still enabled.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, Journal);
        Assert.True(child == null);
        Assert.True(childProbe == null);
        Assert.True(inactive == null);
    }

    [Fact]
    public void SetActiveCascadesEnableAndDisableAndRespectsEachObjectsOwnFlag()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>();
        var off = new GameObject("off");
        off.Transform.SetParent(parent.Transform);
        off.SetActive(false);
        off.AddComponent<Probe>();
        Journal.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        // This sets only the object's own flag. The parent is still inactive, so nothing wakes
        // until the parent is switched on.
        off.SetActive(true);
        Assert.False(off.ActiveInHierarchy);
        Assert.Equal(new[] { "c.OnDisable" }, Journal);

        parent.SetActive(true);
        // The object that was never active wakes only now.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "off.Awake", "off.OnEnable" }, Journal);
    }

    [Fact]
    public void AnObjectDeactivatedByItsOwnEnableCallbackEnablesNothingMore()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        // The first of two probes on the object switches it off in the middle of activation. The
        // second probe and the child must then get neither Awake nor OnEnable, so waking and
        // enabling go component by component and check the active state between them.
        go.AddComponent<Probe>().OnEnabled = p => p.GameObject.SetActive(false);
        go.AddComponent<Probe>();
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        child.AddComponent<Probe>();
        Journal.Clear();

        go.SetActive(true);

        Assert.False(go.ActiveInHierarchy);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable" }, Journal);
    }

    [Fact]
    public void ADisabledBehaviourGetsNoFrameCallbacksAndStartsWhenEnabledAgain()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        probe.Enabled = false;
        EngineLoop.StepFrames(2);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable" }, Journal);
        // Disabled before its first frame, so Start is still owed; it runs in the first frame
        // after the component is enabled.
        Assert.Equal(ComponentState.Awake, probe.State);

        probe.Enabled = true;
        EngineLoop.Step();

        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Journal);
        Assert.Equal(ComponentState.Started, probe.State);
    }

    [Fact]
    public void ABehaviourAddedDuringUpdateStartsNextFrameBeforeAnyOfItsFrameCallbacks()
    {
        var host = new GameObject("host").AddComponent<Probe>();
        host.OnUpdate = p =>
        {
            // Added in the middle of the first frame's Update pass, the new component wakes at
            // once but is left out of that frame's LateUpdate. In the second frame its Start
            // precedes every Update, the host's included.
            if (Time.FrameCount == 1)
                new GameObject("late").AddComponent<Probe>();
        };
        EngineLoop.StepFrames(2);

        Assert.Equal(
            new[]
            {
                "host.Awake", "host.OnEnable", "host.Start", "host.Update", "late.Awake", "late.OnEnable", "host.LateUpdate",
                "late.Start", "host.Update", "late.Update", "host.LateUpdate", "late.LateUpdate",
            },
            Journal);
    }

    [Fact]
    public void RemovingBehavioursDuringAPassSkipsThemWithoutDisturbingTheOthers()
    {
        var probes = Enumerable.Range(0, 4).Select(i => new GameObject($"p{i}").AddComponent<Probe>()).ToArray();
        // p0 is visited first, so in the first frame it removes p1 by destruction and p2 by
        // disabling before the pass reaches them. The second frame repeats both removals on probes
        // already out of the pass, which must add nothing to the journal.
        probes[0].OnUpdate = _ =>
        {
            EngineObject.DestroyImmediate(probes[1].GameObject);
            probes[2].Enabled = false;
        };
        EngineLoop.Step();
        Journal.Clear();

        EngineLoop.Step();

        Assert.Equal(new[] { "p0.Update", "p3.Update", "p0.LateUpdate", "p3.LateUpdate" }, Journal);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("OnDestroy")]
    public void AnExceptionInACallbackIsLoggedAndTheFrameGoesOn(string callback)
    {
        var bad = new GameObject("bad");
        // Inactive while Probe is added, so that ThrowIn is set before Awake runs; otherwise the
        // Awake case would have nothing to throw.
        bad.SetActive(false);
        var failing = bad.AddComponent<Probe>();
        failing.ThrowIn = callback;
        bad.SetActive(true);
        new GameObject("good").AddComponent<Probe>();

        EngineLoop.Step();
        // Destroyed in the second frame so that the OnDestroy case is reached as well. The object
        // must end up destroyed even when that callback throws.
        EngineObject.Destroy(failing.GameObject);
        EngineLoop.Step();

        Assert.Contains("good.LateUpdate", Journal);
        Assert.Equal(2, Journal.Count(j => j == "good.Update"));
        Assert.Contains(Log.Records, l => l.Type == LogType.Exception && l.Text.Contains($"{callback} failed on purpose"));
        Assert.True(failing == null);
    }

    [Fact]
    public void ADelayedDestroyWaitsForScaledTime()
    {
        var go = new GameObject("a");
        Time.TimeScale = 0.5f;
        EngineObject.Destroy(go, 1f);

        // Each step of 0.5 counts for 0.25 at half speed: three steps reach 0.75 of the 1 second
        // delay, and the fourth reaches 1.0 exactly, which is enough. These values are exact in
        // binary, so rounding does not blur the limit.
        EngineLoop.StepFrames(3, 0.5);
        Assert.False(go == null);
        EngineLoop.Step(0.5);
        Assert.True(go == null);
    }

    [Fact]
    public void ApplicationEventsReachOnlyActiveAndEnabledBehaviours()
    {
        new GameObject("on").AddComponent<Probe>();
        var off = new GameObject("off");
        off.AddComponent<Probe>();
        off.SetActive(false);
        new GameObject("disabled").AddComponent<Probe>().Enabled = false;
        EngineLoop.Step();
        Journal.Clear();

        Application.SetFocus(false);
        // Repeating the current state raises no second event; the next journal entry is the pause.
        Application.SetFocus(false);
        Application.SetPaused(true);
        Application.Quit();
        Assert.True(Application.IsQuitting);
        // Quit sets IsQuitting at once but leaves the callback to the next frame. Two steps follow
        // to show that it is delivered only once.
        Assert.DoesNotContain("on.Quit", Journal);
        EngineLoop.Step();
        EngineLoop.Step();

        Assert.Equal(new[] { "on.Focus:False", "on.Pause:True" }, Journal.Take(2));
        Assert.Single(Journal, j => j == "on.Quit");
        Assert.DoesNotContain(Journal, j => j.StartsWith("off.", StringComparison.Ordinal) || j.StartsWith("disabled.Quit", StringComparison.Ordinal));
        Assert.True(Application.HasQuit);
    }

    [Fact]
    public void ComponentStateMovesFromCreatedToDestroyed()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        Assert.Equal(ComponentState.Created, probe.State);
        go.SetActive(true);
        Assert.Equal(ComponentState.Awake, probe.State);
        EngineLoop.Step();
        Assert.Equal(ComponentState.Started, probe.State);
        // Destroying a component leaves its GameObject alive, and GetComponent stops returning it
        // at once.
        EngineObject.DestroyImmediate(probe);
        Assert.Equal(ComponentState.Destroyed, probe.State);
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go == null);
    }

    [Fact]
    public void TheTransformCannotBeDestroyedAlone()
    {
        var go = new GameObject("a");
        // The call is refused with one logged failure and no exception, since an object cannot
        // exist without its transform.
        EngineObject.DestroyImmediate(go.Transform);
        Assert.False(go.Transform == null);
        Assert.Single(Log.Failures);
    }
}
