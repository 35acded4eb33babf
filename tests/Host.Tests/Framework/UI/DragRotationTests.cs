/*
 * Checks how DragRotation turns its content under sideways drags, how the turning runs on after
 * release, and how taps reach the object underneath. xunit builds a new instance per test, so the
 * constructor lays out a fresh area, wheel and recorder each time. Tests drive the component
 * either by calling its handlers with made-up PointerEventData or through the simulated pointer of
 * WidgetTest, which goes through the event system. Results are read from the wheel's angle, from
 * rotation.velocity and from the recorder's list.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.EventSystems;
using Host.Framework.UI;

namespace Host.Tests.Framework.UI;

/// <summary>
/// Tests of one xunit collection do not run in parallel, which matters because EngineLoop is
/// stepped through static calls.
/// </summary>
[Collection(EngineStateCollection.Name)]
public sealed class DragRotationTests : WidgetTest
{
    private readonly List<string> seen = [];
    private readonly DragRotation rotation;
    private readonly RectTransform wheel;

    // A recorder panel under a 400 x 400 rotation area at the screen centre; the area turns its "wheel" child.
    public DragRotationTests()
    {
        // The recorder writes into the test's own list, so a click passed down by the area shows
        // up there as "under:click".
        NewImage("under", new Vector2(600, 600)).GameObject.AddComponent<EventRecorder>().Seen = seen;
        var area = NewRect("area", new Vector2(400, 400));
        area.GameObject.AddComponent<Empty4Raycast>();
        wheel = NewRect("wheel", new Vector2(100, 100), parent: area);
        rotation = area.GameObject.AddComponent<DragRotation>();
        rotation.content = wheel;
        rotation.rotateSpeed = 0.5f;
    }

    private void Turn(float degrees) => wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);

    /// <summary>
    /// Gets the signed angle about Z, in degrees between -180 and 180. For a 30 degree turn W is
    /// cos 15 and Z is sin 15, so the arguments are sin 30 and cos 30 and the result is 30.
    /// </summary>
    private float Angle()
    {
        var q = wheel.LocalRotation;
        return MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180 / MathF.PI;
    }

    /// <summary>
    /// Y stays at 300, so the handlers see only sideways motion.
    /// </summary>
    private static PointerEventData DragData(float x) => PointerAt(new Vector2(x, 300));

    [Theory]
    [InlineData(-40f, 30f)]
    [InlineData(40f, -10f)]
    [InlineData(-140f, 69f)]
    [InlineData(140f, -39f)]
    public void SidewaysMotionTurnsTheContentWithinItsRange(float dx, float expected)
    {
        // Starting at 10 shows that the drag adds to the present angle. With a speed of 0.5,
        // moving by -40 gives 10 + 20 = 30. Moving by -140 would give 80 but is held at 69, and
        // +140 would give -60 but is held at -39.
        Turn(10);
        rotation.OnBeginDrag(DragData(400));
        rotation.OnDrag(DragData(400 + dx));

        Assert.Equal(expected, Angle(), 3);
    }

    [Fact]
    public void ReachingALimitStopsTheTurningSoNothingDriftsAfterRelease()
    {
        // The high starting speed means the zero checked below can only come from reaching the
        // limit. The drag of -200 asks for 100 degrees and is held at 69.
        rotation.velocity = new Vector3(0, 0, 500);
        rotation.OnBeginDrag(DragData(400));
        rotation.OnDrag(DragData(200));
        rotation.OnEndDrag(DragData(200));
        EngineLoop.StepFrames(5);

        Assert.Equal(0, rotation.velocity.Z);
        Assert.Equal(69, Angle(), 3);
    }

    [Fact]
    public void AfterReleaseTheTurningSlowsEachFrameAndStopsBelowASpeedOfTen()
    {
        rotation.velocity = new Vector3(0, 0, 40);
        var steps = new List<float>();
        // The cap of 40 steps ends the loop even if the speed never reaches zero, and the
        // assertion after it then fails.
        for (var i = 0; i < 40 && rotation.velocity.Z != 0; i++)
        {
            var before = Angle();
            EngineLoop.Step(0.1);
            steps.Add(Angle() - before);
        }

        Assert.Equal(0, rotation.velocity.Z);
        Assert.True(steps.Count > 2);
        Assert.All(steps.Zip(steps.Skip(1)), pair => Assert.True(pair.Second <= pair.First));
        // The step that drops the speed to zero no longer turns the wheel.
        Assert.Equal(0, steps[^1]);
    }

    [Fact]
    public void ADragWithTheRealPointerTurnsTheWheelAndGathersSpeed()
    {
        Press(400, 300);
        MoveTo(385, 300);
        MoveTo(345, 300);

        // Only the motion from 385 to 345 counts: 40 units at 0.5 give 20 degrees. The first move
        // of 15 units starts the drag without turning the wheel.
        Assert.Equal(20, Angle(), 3);
        Assert.True(rotation.velocity.Z > 0);
    }

    [Fact]
    public void ATapPassesTheClickUnderneathAndADragSuppressesIt()
    {
        rotation.SetPassEvent(true);

        Click(400, 300);
        Assert.Contains("under:click", seen);

        // Drops the click noted for the tap, so the last assertion sees the drag alone.
        seen.Clear();
        Press(400, 300);
        MoveTo(420, 300);
        MoveTo(430, 300);
        Release();
        Assert.DoesNotContain("under:click", seen);
    }

    [Fact]
    public void FourUnitsOfMotionBeforeTheClickKeepItFromPassing()
    {
        rotation.SetPassEvent(true);
        var data = DragData(400);
        // The handlers are called directly here, so the raycast result naming the clicked object
        // has to be filled in by hand.
        data.PointerCurrentRaycast = new RaycastResult { GameObject = rotation.GameObject };

        rotation.OnBeginDrag(data);
        rotation.OnDrag(DragData(404));
        rotation.OnPointerClick(data);

        Assert.DoesNotContain("under:click", seen);
    }

    [Fact]
    public void StoppedDragsAreIgnoredButClicksStillPass()
    {
        rotation.stopMove = true;
        rotation.SetPassEvent(true);
        Turn(10);

        Press(400, 300);
        MoveTo(430, 300);
        MoveTo(460, 300);
        Release();
        Click(400, 300);

        Assert.Equal(10, Angle(), 3);
        Assert.Contains("under:click", seen);
    }

    [Fact]
    public void ADragStoppedHalfWayStillEndsSoItNeitherTurnsOnNorSwallowsLaterTaps()
    {
        rotation.SetPassEvent(true);
        Press(400, 300);
        for (var x = 410; x <= 470; x += 10)
        {
            MoveTo(x, 300);
            EngineLoop.Step(0.016);
        }
        // The stop arrives while the pointer is still down, so the release has to close the drag
        // although movement is now disabled.
        rotation.stopMove = true;
        Release();
        var released = Angle();
        EngineLoop.StepFrames(10);
        Assert.Equal(released, Angle(), 3);

        rotation.stopMove = false;
        seen.Clear();
        Click(400, 300);
        // With the stop lifted, a set speed must turn the wheel again. A drag still counted as
        // open would show here or in the tap before it.
        rotation.velocity = new Vector3(0, 0, -400);
        EngineLoop.Step(0.1);

        Assert.Contains("under:click", seen);
        Assert.NotEqual(released, Angle(), 1);
    }

    [Fact]
    public void OtherButtonsDoNotTurnIt()
    {
        var right = DragData(400);
        right.Button = InputButton.Right;
        var moved = DragData(300);
        moved.Button = InputButton.Right;
        rotation.OnBeginDrag(right);
        rotation.OnDrag(moved);

        Assert.Equal(0, Angle(), 3);
    }
}
