/*
 * Drives a joystick in a headless UI and checks its handle position, events, reported value and
 * direction arrow. The constructor builds the hierarchy and subscribes two lists, one for event
 * texts and one for reported values, which the tests read afterwards. Some tests call the pointer
 * handlers directly, with no frame passing; others use the synthetic mouse, where every press,
 * move and release steps the engine. Values are reported during frames, so a test has to step
 * before it reads the latest one.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.EventSystems;
using Host.Game.Joystick;
using Host.Tests.Framework.UI;
using Stick = Host.Game.Joystick.Joystick;

namespace Host.Tests.Game.Joystick;

[Collection(EngineStateCollection.Name)]
public sealed class JoystickTests : WidgetTest
{
    private static readonly Vector2 BaseCentre = new(200, 200);
    private readonly List<string> events = [];
    private readonly List<Vector2> values = [];
    private readonly Stick stick;
    private readonly Transform knob;
    private readonly Transform pad;

    // A joystick over the whole screen, its base centred at (200, 200) on the screen and the handle on the base.
    public JoystickTests()
    {
        var area = NewImage("joystick", new Vector2(800, 600));
        area.Color = new Color(1, 1, 1, 0);
        // The area stays inactive until the handle and base are assigned, so it is enabled with
        // both references in place.
        area.GameObject.SetActive(false);
        // Anchored positions count from the canvas centre at (400, 300), so the offset is (-200,
        // -100), which puts the base at (200, 200) on the screen.
        var basis = NewImage("base", new Vector2(200, 200), BaseCentre - new Vector2(400, 300), area.Transform);
        var handle = NewImage("handle", new Vector2(80, 80), parent: basis.Transform);
        NewImage("ring", new Vector2(120, 120), parent: basis.Transform);
        stick = area.GameObject.AddComponent<Stick>();
        stick.handle = knob = handle.Transform;
        stick.backGround = pad = basis.Transform;
        area.GameObject.SetActive(true);
        stick.OnPointerDown.AddListener(p => events.Add(FormattableString.Invariant($"down {p.X},{p.Y}")));
        stick.OnStartDrag.AddListener(p => events.Add(FormattableString.Invariant($"start {p.X},{p.Y}")));
        stick.OnPointerUp.AddListener(p => events.Add(FormattableString.Invariant($"up {p.X},{p.Y}")));
        stick.OnValueChanged.AddListener(values.Add);
    }

    private static PointerEventData At(float x, float y, int id = 0) => PointerAt(new Vector2(x, y), id);

    /// <summary>
    /// On the stick itself OnPointerDown is the event that takes listeners, so the cast to the
    /// interface is what reaches the handler method.
    /// </summary>
    private void Down(PointerEventData data) => ((IPointerDownHandler)stick).OnPointerDown(data);

    private void DragTo(PointerEventData data) => ((IDragHandler)stick).OnDrag(data);

    private void Up(PointerEventData data) => ((IPointerUpHandler)stick).OnPointerUp(data);

    private static Vector2 Local(Transform t) => new(t.LocalPosition.X, t.LocalPosition.Y);

    [Theory]
    [InlineData(-3, false)]
    [InlineData(-2, false)]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(4, true)]
    public void OnlyTouchesAndTheLeftButtonAreTracked(int pointerId, bool tracked)
    {
        Down(At(210, 210, pointerId));

        Assert.Equal(tracked, stick.IsDraging);
        Assert.Equal(tracked ? ["down 210,210"] : [], events);
    }

    /// <summary>
    /// An offset of (0.1, 0.15) is ignored, while 0.25 along x starts the drag. The handle is then
    /// measured from that start and not from the press: 130 - 100.25 = 29.75.
    /// </summary>
    [Fact]
    public void ADragInsideTheDeadZoneMovesNothingAndTheFirstBeyondItStartsTheDragOnce()
    {
        Down(At(100, 100));
        DragTo(At(100.1f, 100.15f));
        Assert.Equal(Vector2.Zero, Local(knob));
        DragTo(At(100.25f, 100));
        DragTo(At(130, 100));

        Assert.Equal(["down 100,100", "start 100.25,100"], events);
        Assert.Equal(29.75f, Local(knob).X, 3);
    }

    [Fact]
    public void ASecondFingerIsIgnoredWhileOneIsTracked()
    {
        Down(At(100, 100, 0));
        Down(At(300, 300, 1));
        DragTo(At(150, 100, 1));
        // Lifting finger 1 must not end the drag that finger 0 still holds, so no up event appears
        // and tracking goes on.
        Up(At(150, 100, 1));

        Assert.Equal(["down 100,100"], events);
        Assert.Equal(Vector2.Zero, Local(knob));
        Assert.True(stick.IsDraging);
    }

    /// <summary>
    /// As flags, -1 has every bit set and so allows both axes. The last move is 300 to the right of
    /// the drag start and is clamped to the radius of 100; the reported value is the handle
    /// position divided by that radius, here 1 or 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 100f, 0f)]
    [InlineData((int)Direction.Horizontal, 100f, 0f)]
    [InlineData((int)Direction.Vertical, 0f, 0f)]
    public void ALongDragPutsTheHandleOnTheRimOfTheAllowedAxes(int axes, float x, float y)
    {
        stick.activatedAxis = (Direction)axes;

        Press(200, 200);
        MoveTo(230, 200);
        MoveTo(530, 200);

        Assert.Equal(new Vector2(x, y), Local(knob));
        Assert.Equal(new Vector2(x / 100, y / 100), values[^1]);
    }

    [Fact]
    public void ADiagonalDragWithOneAxisOffMovesByThatAxisShare()
    {
        stick.activatedAxis = Direction.Vertical;
        Down(At(0, 0));
        // This small move only sets the drag start to (1, 0), so the next offset is (300, 400), of
        // length 500. Clamping comes before the axis is dropped; the other order would give 100
        // instead of 80.
        DragTo(At(1, 0));
        DragTo(At(301, 400));

        // Clamped to 100 along (0.6, 0.8): the vertical share is 80.
        Assert.Equal(new Vector2(0, 80), Local(knob));
    }

    [Fact]
    public void InDynamicModeTheBaseJumpsToTheDragStartAndHidesOnRelease()
    {
        var origin = pad.LocalPosition;
        Press(500, 400);
        MoveTo(520, 400);

        Assert.Equal(new Vector2(520, 400), new Vector2(pad.Position.X, pad.Position.Y));
        Assert.True(pad.GameObject.ActiveSelf);
        // The base now sits at the drag start, (520, 400), so the handle's local offset is 560 -
        // 520 = 40.
        MoveTo(560, 400);
        Assert.Equal(new Vector2(40, 0), Local(knob));

        Release();

        Assert.Equal(["down 500,400", "start 520,400", "up 560,400"], events);
        Assert.Equal(origin, pad.LocalPosition);
        Assert.False(pad.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, Local(knob));
        Assert.False(stick.IsDraging);
        // One more frame reports the value of the released handle.
        EngineLoop.Step();
        Assert.Equal(Vector2.Zero, values[^1]);
    }

    [Fact]
    public void InFixedModeOnlyTheHandleTakesPressesAndTheBaseStays()
    {
        // The switch takes effect at once, without a step: raycasts move from the full-screen area
        // to the handle. The press at (600, 500) therefore raises no event.
        stick.DynamicJoystick = false;
        var origin = pad.LocalPosition;
        Assert.False(stick.GetComponent<Image>()!.RaycastTarget);
        Assert.True(knob.GetComponent<Image>()!.RaycastTarget);

        Press(600, 500);
        Release();
        Assert.Empty(events);
        Press(200, 200);
        MoveTo(260, 200);
        Release();

        Assert.Equal(["down 200,200", "start 260,200", "up 260,200"], events);
        Assert.Equal(origin, pad.LocalPosition);
        Assert.True(pad.GameObject.ActiveSelf);
    }

    [Fact]
    public void VisibilityFadesBaseHandleAndTheBaseChildrenAndAResetShowsThemAgain()
    {
        // The search includes the base's own image, so the three are base, handle and ring.
        var images = pad.GetComponentsInChildren<Image>();
        Assert.Equal(3, images.Length);

        stick.SetVisible(0);
        Assert.All(images, i => Assert.Equal(new Color(1, 1, 1, 0), i.Color));

        stick.RestJoystick();
        Assert.All(images, i => Assert.Equal(new Color(1, 1, 1, 1), i.Color));
    }

    [Fact]
    public void TheValueIsReportedEveryFrameAndAZeroRadiusReportsNoDirection()
    {
        EngineLoop.StepFrames(3);
        Assert.Equal([Vector2.Zero, Vector2.Zero, Vector2.Zero], values.TakeLast(3));

        // The handle is moved off centre first; at the centre the value would be zero anyway and
        // the zero radius would prove nothing.
        knob.LocalPosition = new Vector3(50, 0, 0);
        stick.maxRadius = 0;
        EngineLoop.Step();

        Assert.Equal(Vector2.Zero, values[^1]);
    }

    [Fact]
    public void TheArrowTurnsTowardsTheDirectionAndHidesOnRelease()
    {
        var arrow = NewRect("arrow", new Vector2(10, 10), parent: pad).GameObject.AddComponent<DirectionArrow>();
        // The arrow hides itself in its first frame, since no drag is under way.
        EngineLoop.Step();
        Assert.False(arrow.GameObject.ActiveSelf);

        Press(200, 200);
        MoveTo(200, 260);
        EngineLoop.Step();

        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.Equal(90, ZAngle(arrow.Transform), 3);
        Release();
        Assert.False(arrow.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A vertical direction of zero takes the negative sign, so pointing left gives -180. The
    /// quaternions for 180 and -180 are opposites with a dot product of -1, and the check uses no
    /// absolute value, so it tells them apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(-1f, 0f, -180f)]
    [InlineData(1f, 1f, 45f)]
    public void TheArrowAngleIsSignedByTheVerticalDirection(float x, float y, float degrees)
    {
        var arrow = NewRect("arrow", new Vector2(10, 10), parent: pad).GameObject.AddComponent<DirectionArrow>();
        EngineLoop.Step();

        arrow.UpdateDirectionArrow(new Vector2(x, y));
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);
        // A zero direction has no angle, so this call must leave the arrow visible and its last
        // rotation unchanged.
        arrow.UpdateDirectionArrow(Vector2.Zero);

        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.True(Quaternion.Dot(expected, arrow.Transform.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void AnArrowWithoutAJoystickReportsWhy()
    {
        // With no parent given, the arrow goes directly under the canvas, beside the joystick and
        // not inside it, so the joystick elsewhere in the scene does not count.
        NewRect("stray", new Vector2(10, 10)).GameObject.AddComponent<DirectionArrow>();

        EngineLoop.Step();

        Assert.Contains(Log.Records, r => r.Text.Contains(
            "The directional arrow is an optional part of the joystick and it relies on the instance of the joystick!"));
    }

    /// <summary>
    /// Gives the rotation about z in degrees, from -180 to 180. For a quarter turn z and w are both
    /// about 0.7071, so the arguments are 1 and 0 and the result is 90.
    /// </summary>
    private static float ZAngle(Transform t)
    {
        var q = t.LocalRotation;
        return MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180 / MathF.PI;
    }
}
