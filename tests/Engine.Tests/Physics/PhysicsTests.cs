using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public class PhysicsTests : EngineProbeTest
{
    private sealed class Recorder : Behaviour, ICollisionHandler, ICollision2DHandler, ITriggerHandler, ITrigger2DHandler, IMouseHandler
    {
        public List<string> Events { get; } = [];

        public void OnCollisionEnter(Collision c) => Events.Add("enter " + c.GameObject.Name);
        public void OnCollisionStay(Collision c) => Events.Add("stay " + c.GameObject.Name);
        public void OnCollisionExit(Collision c) => Events.Add("exit " + c.GameObject.Name);
        public void OnCollisionEnter2D(Collision2D c) => Events.Add("enter2D " + c.GameObject.Name);
        public void OnCollisionStay2D(Collision2D c) => Events.Add("stay2D " + c.GameObject.Name);
        public void OnCollisionExit2D(Collision2D c) => Events.Add("exit2D " + c.GameObject.Name);
        public void OnTriggerEnter(Collider other) => Events.Add("trigger " + other.GameObject.Name);
        public void OnTriggerStay(Collider other) => Events.Add("inside " + other.GameObject.Name);
        public void OnTriggerExit(Collider other) => Events.Add("left " + other.GameObject.Name);
        public void OnTriggerEnter2D(Collider other) => Events.Add("trigger2D " + other.GameObject.Name);
        public void OnTriggerStay2D(Collider other) => Events.Add("inside2D " + other.GameObject.Name);
        public void OnTriggerExit2D(Collider other) => Events.Add("left2D " + other.GameObject.Name);
        public void OnMouseEnter() => Events.Add("mouse enter");
        public void OnMouseOver() => Events.Add("mouse over");
        public void OnMouseDown() => Events.Add("mouse down");
        public void OnMouseDrag() => Events.Add("mouse drag");
        public void OnMouseUp() => Events.Add("mouse up");
        public void OnMouseExit() => Events.Add("mouse exit");
        public void OnMouseUpAsButton() => Events.Add("mouse click");
    }

    private static (GameObject Object, Recorder Recorder) Body<T>(string name, Vector3 position, bool rigidbody = true) where T : Collider, new()
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        gameObject.AddComponent<T>();
        if (rigidbody)
        {
            if (gameObject.GetComponent<T>()!.Is2D)
                gameObject.AddComponent<Rigidbody2D>();
            else
                gameObject.AddComponent<Rigidbody>();
        }
        return (gameObject, gameObject.AddComponent<Recorder>());
    }

    private static void FixedSteps(int count) => EngineLoop.StepFrames(count, 0.02);

    [Fact]
    public void OverlappingCollidersEnterStayAndExit()
    {
        var (mover, moverLog) = Body<BoxCollider>("mover", new Vector3(5, 0, 0));
        var (_, wallLog) = Body<SphereCollider>("wall", Vector3.Zero, rigidbody: false);
        FixedSteps(1);
        Assert.Empty(moverLog.Events);

        mover.Transform.Position = new Vector3(0.9f, 0, 0);
        FixedSteps(2);
        mover.Transform.Position = new Vector3(3, 0, 0);
        FixedSteps(2);
        Assert.Equal(["enter wall", "stay wall", "exit wall"], moverLog.Events);
        Assert.Equal(["enter mover", "stay mover", "exit mover"], wallLog.Events);
    }

    [Fact]
    public void TriggersAndFlatShapesRaiseTheirOwnEvents()
    {
        var (zone, zoneLog) = Body<BoxCollider2D>("zone", Vector3.Zero, rigidbody: false);
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var (ball, ballLog) = Body<CircleCollider2D>("ball", new Vector3(0.8f, 0.8f, 7));
        FixedSteps(1);
        ball.Transform.Position = new Vector3(5, 0, 0);
        FixedSteps(1);
        Assert.Equal(["trigger2D ball", "left2D ball"], zoneLog.Events);
        Assert.Equal(["trigger2D zone", "left2D zone"], ballLog.Events);

        // 3D and flat shapes never meet; two bodies without a rigidbody never meet either
        var (_, flatLog) = Body<BoxCollider2D>("flat", new Vector3(20, 0, 0));
        var (_, solidLog) = Body<BoxCollider>("solid", new Vector3(20, 0, 0));
        var (_, staticLog) = Body<BoxCollider>("static", new Vector3(40, 0, 0), rigidbody: false);
        Body<BoxCollider>("static too", new Vector3(40, 0, 0), rigidbody: false);
        FixedSteps(2);
        Assert.Empty(flatLog.Events);
        Assert.Empty(solidLog.Events);
        Assert.Empty(staticLog.Events);
    }

    [Fact]
    public void DestroyedCollidersExitAndHandlerErrorsAreLogged()
    {
        var (a, aLog) = Body<BoxCollider>("a", Vector3.Zero);
        var (b, _) = Body<BoxCollider>("b", Vector3.Zero);
        b.AddComponent<Thrower>();
        FixedSteps(1);
        EngineObject.Destroy(b);
        FixedSteps(3);
        Assert.Equal(["enter b", "stay b", "exit b"], aLog.Events);
        Assert.Contains(Log.Failures, e => e.Contains("handler failed"));
        GC.KeepAlive(a);
    }

    private sealed class Thrower : Behaviour, ICollisionHandler
    {
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("handler failed");
        public void OnCollisionStay(Collision collision) { }
        public void OnCollisionExit(Collision collision) { }
    }

    [Fact]
    public void RaycastsFindTheNearestHitOnTheMaskedLayers()
    {
        var near = Body<BoxCollider>("near", new Vector3(0, 0, 2), rigidbody: false).Object;
        Body<SphereCollider>("far", new Vector3(0, 0, 6), rigidbody: false);
        near.Layer = 3;
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);

        Assert.True(Engine.Physics.Physics.Raycast(ray, out var hit));
        Assert.Equal("near", hit.Transform.GameObject.Name);
        Assert.Equal(11.5f, hit.Distance, 3);
        Assert.True(Engine.Physics.Physics.Raycast(ray, out hit, layerMask: ~(1 << 3)));
        Assert.Equal("far", hit.Collider.GameObject.Name);
        Assert.Equal(15.5f, hit.Distance, 3);
        Assert.False(Engine.Physics.Physics.Raycast(ray, out _, maxDistance: 5));
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0, 0, -10), -Vector3.UnitZ), out _));
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(new Vector3(9, 9, -10), Vector3.UnitZ), out _));
    }

    [Fact]
    public void ThePointerEntersPressesDragsReleasesAndLeaves()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var (_, log) = Body<BoxCollider>("button", Vector3.Zero, rigidbody: false);
        var centre = new Vector2(270, 480);

        Input.SetMousePosition(new Vector2(0, 0));
        EngineLoop.Step();
        Input.SetMousePosition(centre);
        EngineLoop.Step();
        Input.SetMouseButton(0, true);
        EngineLoop.Step();
        Input.SetMousePosition(centre + new Vector2(5, 0));
        EngineLoop.Step();
        Input.SetMouseButton(0, false);
        EngineLoop.Step();
        Input.SetMousePosition(new Vector2(0, 0));
        EngineLoop.Step();

        Assert.Equal(
        [
            "mouse enter", "mouse over",
            "mouse over", "mouse down",
            "mouse over", "mouse drag",
            "mouse over", "mouse up", "mouse click",
            "mouse exit",
        ], log.Events);
    }
}
