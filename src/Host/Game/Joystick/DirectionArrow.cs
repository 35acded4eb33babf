/*
 * Listens to the parent joystick's events from Start until OnDestroy: value changes show and turn
 * the arrow, and a release hides it. The joystick centres its handle before it announces the
 * release, so the following frames report zero and the arrow stays hidden.
 */
using System.Numerics;
using Engine.Core;

namespace Host.Game.Joystick;

/// <summary>An arrow under a joystick that turns towards its direction and hides when the finger lifts.</summary>
public class DirectionArrow : Behaviour
{
    public Joystick? joystick;

    protected override void Start()
    {
        joystick = GetComponentInParent<Joystick>(true);
        if (joystick == null)
            throw new InvalidOperationException("The directional arrow is an optional part of the joystick and it relies on the instance of the joystick!");
        joystick.OnPointerUp.AddListener(OnPointerUp);
        joystick.OnValueChanged.AddListener(UpdateDirectionArrow);
        // Hidden until the first non-zero value; the listeners are added before this and show it
        // again.
        GameObject.SetActive(false);
    }

    public void UpdateDirectionArrow(Vector2 position)
    {
        // The joystick reports every frame, at rest too, so zero must neither show the arrow nor
        // reset its angle.
        if (position.Length() == 0)
            return;
        if (!GameObject.ActiveSelf)
            GameObject.SetActive(true);
        var angle = Angle(Vector2.UnitX, position);
        // Angle has no sign, so Y supplies it: (0, 1) gives 90 and (0, -1) gives -90. For (-1, 0)
        // the result is -180, the same heading as 180.
        var z = position.Y > 0 ? angle : -angle;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180);
    }

    public void OnPointerUp(Vector2 pos) => GameObject.SetActive(false);

    protected override void OnDestroy()
    {
        // Still null if Start never ran or found no joystick, so there is nothing to detach.
        if (joystick == null)
            return;
        joystick.OnPointerUp.RemoveListener(OnPointerUp);
        joystick.OnValueChanged.RemoveListener(UpdateDirectionArrow);
    }

    // Unsigned angle in degrees, 0 to 180.
    private static float Angle(Vector2 from, Vector2 to)
    {
        var lengths = (double)from.Length() * to.Length();
        if (lengths < 1e-15)
            return 0;
        // Rounding can push the quotient just past 1, where Acos would return NaN.
        var cos = Math.Clamp(Vector2.Dot(from, to) / lengths, -1, 1);
        return (float)(Math.Acos(cos) * 180 / Math.PI);
    }
}
