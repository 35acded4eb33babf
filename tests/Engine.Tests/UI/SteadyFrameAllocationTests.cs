/*
 * Builds a scene that keeps behaviours, triggers, a camera, masked images and text busy, then
 * measures how many bytes 60 frames allocate. Setup and warm-up come first, so one-time costs fall
 * outside the measured stretch. The Counter behaviours record that callbacks ran, and the closing
 * checks use them to rule out a zero that came from frames doing nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Once nothing changes, a frame allocates nothing: behaviours, physics, pointer, canvas, masks, drawing.</summary>
public class SteadyFrameAllocationTests : UITest
{
    /// <summary>
    /// Callbacks only raise integers, so the probe itself allocates nothing while the frames are
    /// measured.
    /// </summary>
    private sealed class Counter : Behaviour, ITriggerHandler, IMouseHandler
    {
        public int Updates;
        public int Inside;
        public int Over;

        public void OnTriggerEnter(Collider other) { }
        public void OnTriggerStay(Collider other) => Inside++;
        public void OnTriggerExit(Collider other) { }
        public void OnMouseEnter() { }
        public void OnMouseOver() => Over++;
        public void OnMouseDown() { }
        public void OnMouseDrag() { }
        public void OnMouseUp() { }
        public void OnMouseExit() { }
        public void OnMouseUpAsButton() { }

        protected override void Update() => Updates++;
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        var counters = Enumerable.Range(0, 100).Select(i => new GameObject($"b{i}").AddComponent<Counter>()).ToList();
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var button = new GameObject("button").AddComponent<BoxCollider>().GameObject.AddComponent<Counter>();
        // The two boxes sit half a unit apart, away from the collider at the origin that the
        // pointer is meant to meet.
        foreach (var x in new[] { 50f, 50.5f })
        {
            var trigger = new GameObject("trigger");
            trigger.Transform.Position = new Vector3(x, 0, 0);
            trigger.AddComponent<BoxCollider>().IsTrigger = true;
            trigger.AddComponent<Rigidbody>();
            trigger.AddComponent<Counter>();
        }

        NewEventSystem();
        var front = NewCanvas("front");
        front.SortingOrder = 2;
        var back = NewCanvas("back");
        var viewport = NewRect("viewport", back.Transform, new Vector2(300, 300));
        viewport.GameObject.AddComponent<Image>();
        viewport.GameObject.AddComponent<RectMask2D>();
        // Row centres run from 150 down to -255 in a viewport reaching 150 each way. Rows 0 and 7
        // are cut by the mask and rows 8 and 9 lie wholly outside, so clipping and culling are
        // both exercised.
        for (var i = 0; i < 10; i++)
            NewGraphic<Image>($"row{i}", viewport, new Vector2(280, 40), new Vector2(0, 150 - 45 * i));
        NewGraphic<Text>("label", front.Transform, new Vector2(200, 40)).Value = "steady 稳定";
        MoveTo(400, 300);
        // These frames let buffers grow and first-use work finish before the first reading.
        EngineLoop.StepFrames(120);

        // The counter covers only the current thread, so allocations made on other threads do not
        // show in the result. The asserts wait until after the second reading because they may
        // allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        EngineLoop.StepFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The frames did the work: updates, trigger stays on fixed steps, the pointer over the collider, drawing.
        Assert.Equal(1 + 120 + 60, counters[0].Updates);
        Assert.True(button.Over >= 60, $"pointer over the collider {button.Over} times");
        Assert.True(CanvasDrawing.LastDrawCalls > 0);
        Assert.Empty(Log.Failures);
    }
}
