/*
 * Checks that collisions, triggers and mouse input reach functions in Lua tables bound to game
 * objects, and that raycasts from a camera or a ray return the expected transform. The event tests
 * build a small scene, bind tables whose functions report what happened, then change positions or
 * input and step the engine loop by hand, so events arise inside those steps. Loop and input are
 * static, and xUnit does not run tests of one collection in parallel.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Host.Scripting.Support.ScriptBehaviour;
using Host.Utils;
using NLua;

namespace Host.Tests.Scripting;

[Collection(EngineStateCollection.Name)]
public sealed class PhysicsForwardingTests : LuaHostTestBase
{
    private const string Record = "journal = {} function note(s) journal[#journal + 1] = s end ";

    /// <summary>
    /// Runs the journal setup in the same chunk, so the bound functions find note as a global. A
    /// further call replaces journal with an empty table and drops what was noted before.
    /// </summary>
    private LuaTable Table(string source) => (LuaTable)Env.DoString(Record + "return " + source)[0]!;

    private static GameObject Body<T>(string name, Vector3 position, bool rigidbody) where T : Collider, new()
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        var collider = gameObject.AddComponent<T>();
        // The rigidbody has to match the kind of collider, so Is2D picks it: a BoxCollider2D gets
        // a Rigidbody2D, a BoxCollider a Rigidbody.
        if (rigidbody && collider.Is2D)
            gameObject.AddComponent<Rigidbody2D>();
        else if (rigidbody)
            gameObject.AddComponent<Rigidbody>();
        return gameObject;
    }

    [Fact]
    public void OverlappingCollidersReachTheBoundTables()
    {
        var mover = Body<BoxCollider>("mover", new Vector3(9, 0, 0), rigidbody: true);
        var wall = Body<BoxCollider>("wall", Vector3.Zero, rigidbody: false);
        var zone = Body<CircleCollider2D>("zone", new Vector3(20, 0, 0), rigidbody: false);
        zone.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        var ball = Body<BoxCollider2D>("ball", new Vector3(30, 0, 0), rigidbody: true);

        CollisionBehaviour.Bind(mover, Table("""
            { OnCollisionEnter = function(self, c) note('enter ' .. c.GameObject.Name) end,
              OnCollisionStay = function(self, c) note('stay ' .. c.Collider.GameObject.Name) end,
              OnCollisionExit = function(self, c) note('exit ' .. c.Transform.GameObject.Name) end }
            """));
        Trigger2DBehaviour.Bind(zone, (LuaTable)Env.DoString("""
            return { OnTriggerEnter2D = function(self, other) note('in ' .. other.GameObject.Name) end,
                     OnTriggerExit2D = function(self, other) note('out ' .. other.GameObject.Name) end }
            """)[0]!);
        EngineLoop.StepFrames(1, 0.02);

        mover.Transform.Position = new Vector3(0.5f, 0, 0);
        ball.Transform.Position = new Vector3(20.2f, 0, 0);
        // The two overlapping frames give enter and then stay for the wall. The zone's table has
        // no stay function, so its second overlapping frame adds nothing to the journal.
        EngineLoop.StepFrames(2, 0.02);
        mover.Transform.Position = new Vector3(9, 0, 0);
        ball.Transform.Position = new Vector3(30, 0, 0);
        EngineLoop.StepFrames(1, 0.02);

        Assert.Equal("enter wall,in ball,stay wall,exit wall,out ball", Journal());
        GC.KeepAlive(wall);
    }

    [Fact]
    public void MouseEventsCallTheTableOnlyAndMissingFunctionsAreSkipped()
    {
        new GameObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var button = Body<BoxCollider>("button", Vector3.Zero, rigidbody: false);
        // select('#', ...) counts the arguments, so 'down 1' shows that the function gets the
        // table and nothing else.
        MouseBehaviour.Bind(button, Table("""
            { OnMouseDown = function(...) note('down ' .. select('#', ...)) end,
              OnMouseUpAsButton = function(self) note('click') end }
            """));
        // Each input change is followed by a frame of its own, so press and release are seen as
        // separate events.
        Engine.Core.Input.SetMousePosition(new Vector2(270, 480));
        EngineLoop.Step();
        Engine.Core.Input.SetMouseButton(0, true);
        EngineLoop.Step();
        Engine.Core.Input.SetMouseButton(0, false);
        EngineLoop.Step();
        Assert.Equal("down 1,click", Journal());
    }

    [Fact]
    public void AFailingEventFunctionIsLoggedAndTheFrameGoesOn()
    {
        var mover = Body<SphereCollider>("mover", Vector3.Zero, rigidbody: true);
        Body<SphereCollider>("other", Vector3.Zero, rigidbody: false);
        TriggerBehaviour.Bind(mover, Table("{ OnTriggerEnter = function() error('trigger handler broke') end }"));
        mover.GetComponent<SphereCollider>()!.IsTrigger = true;
        EngineLoop.StepFrames(2, 0.02);
        Assert.Contains(Log.Records, r => r.Text.Contains("trigger handler broke"));
    }

    [Fact]
    public void ScreenRaysAnswerTheNearestTransformOrNothing()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var target = Body<BoxCollider>("target", new Vector3(0, 0, 5), rigidbody: false);
        target.Layer = 4;
        // The target's layer 4 is bit value 16: 1 << 4 finds it, while 1 << 5 is 32 and filters it
        // out on the same ray. With ~0 no layer is filtered, so null for pixel (0, 0) means that
        // its ray misses.
        Assert.Same(target.Transform, PhysicsRaycastX.Raycast(camera, new Vector3(270, 480, 0), 1 << 4));
        Assert.Null(PhysicsRaycastX.Raycast(camera, new Vector3(270, 480, 0), 1 << 5));
        Assert.Null(PhysicsRaycastX.Raycast(camera, new Vector3(0, 0, 0), ~0));
        Assert.Same(target.Transform, PhysicsRaycastX.Raycast(new Ray(new Vector3(0, 0, 20), -Vector3.UnitZ), ~0));
    }
}
