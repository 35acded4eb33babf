using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.EventSystems;
using Host.Framework.UI;

namespace Host.Game.Joystick;

/// <summary>
/// An on-screen joystick: a press followed by a drag past a small dead zone moves the handle within a circle around
/// the base, and the handle's offset over the radius is reported every frame. In dynamic mode the base jumps to
/// where the drag begins and hides when the finger lifts.
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int NoFinger = int.MinValue;

    public float maxRadius = 100;
    [EnumFlags] public Direction activatedAxis = (Direction)(-1);
    [SerializeField] private bool dynamic = true;
    public Transform? handle;
    public Transform? backGround;
    public JoystickEvent OnValueChanged = new();
    public JoystickEvent OnPointerDown = new();
    public JoystickEvent OnStartDrag = new();
    public JoystickEvent OnPointerUp = new();
    public double judgeDis = 0.2;
    private bool isMove;
    private Vector3 backGroundOriginLocalPostion;
    private Vector3 pointerDownPosition;
    private int fingerId = NoFinger;

    /// <summary>From an accepted press until its release, drag or not.</summary>
    public bool IsDraging => fingerId != NoFinger;

    public bool DynamicJoystick
    {
        get => dynamic;
        set
        {
            if (dynamic == value)
                return;
            dynamic = value;
            ConfigJoystick();
        }
    }

    protected override void CloneFrom(Component original, CloneMap map)
    {
        base.CloneFrom(original, map);
        // The field copy shared the original's events: the copy gets its own, with the stored listeners only.
        var source = (Joystick)original;
        OnValueChanged = Copy(source.OnValueChanged, map);
        OnPointerDown = Copy(source.OnPointerDown, map);
        OnStartDrag = Copy(source.OnStartDrag, map);
        OnPointerUp = Copy(source.OnPointerUp, map);
    }

    protected override void Awake()
    {
        if (backGround != null)
            backGroundOriginLocalPostion = backGround.LocalPosition;
    }

    protected override void Update()
    {
        var offset = handle != null ? new Vector2(handle.LocalPosition.X, handle.LocalPosition.Y) : Vector2.Zero;
        // A radius of zero or less has no direction to report rather than dividing into NaN.
        OnValueChanged.Invoke(maxRadius > 0 ? offset / maxRadius : Vector2.Zero);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        // Touches count from 0 and the left mouse button is -1; other buttons are lower.
        if (eventData.PointerId < -1 || fingerId != NoFinger)
            return;
        fingerId = eventData.PointerId;
        isMove = false;
        pointerDownPosition = new Vector3(eventData.Position, 0);
        OnPointerDown.Invoke(eventData.Position);
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != fingerId)
            return;
        var d = eventData.Position - new Vector2(pointerDownPosition.X, pointerDownPosition.Y);
        if (!isMove)
        {
            if (Math.Abs((double)d.X) < judgeDis && Math.Abs((double)d.Y) < judgeDis)
                return;
            StartDrag(eventData);
        }
        var length = d.Length();
        var r = Math.Min(length, maxRadius);
        var n = length > 1e-5f ? d / length : Vector2.Zero;
        if (handle != null)
        {
            handle.LocalPosition = new Vector3(
                (activatedAxis & Direction.Horizontal) != 0 ? n.X * r : 0,
                (activatedAxis & Direction.Vertical) != 0 ? n.Y * r : 0,
                0);
        }
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != fingerId)
            return;
        RestJoystick();
        isMove = false;
        OnPointerUp.Invoke(eventData.Position);
    }

    public void StartDrag(PointerEventData eventData)
    {
        pointerDownPosition = new Vector3(eventData.Position, 0);
        isMove = true;
        if (dynamic && backGround != null)
        {
            var camera = eventData.PressEventCamera;
            pointerDownPosition.Z = camera != null ? camera.WorldToScreenPoint(backGround.Position).Z : backGround.Position.Z;
            backGround.Position = camera != null ? camera.ScreenToWorldPoint(pointerDownPosition) : pointerDownPosition;
            backGround.GameObject.SetActive(true);
        }
        OnStartDrag.Invoke(eventData.Position);
    }

    public void RestJoystick()
    {
        if (backGround != null)
            backGround.LocalPosition = backGroundOriginLocalPostion;
        SetVisible(255);
        if (handle != null)
            handle.LocalPosition = Vector3.Zero;
        fingerId = NoFinger;
        if (dynamic && backGround != null)
            backGround.GameObject.SetActive(false);
    }

    /// <summary>Shows the base and the handle with the opacity alpha / 255.</summary>
    public void SetVisible(int alpha)
    {
        var color = new Color(1, 1, 1, alpha / 255f);
        if (backGround != null)
        {
            if (backGround.GetComponent<Image>() is { } own)
                own.Color = color;
            foreach (var image in backGround.GetComponentsInChildren<Image>())
                image.Color = color;
        }
        if (handle?.GetComponent<Image>() is { } knob)
            knob.Color = color;
    }

    private static JoystickEvent Copy(JoystickEvent source, CloneMap map)
    {
        var copy = new JoystickEvent();
        copy.CopyPersistentCalls(source, map);
        return copy;
    }

    /// <summary>A dynamic joystick takes presses anywhere on its own image, a fixed one only on its handle.</summary>
    public void ConfigJoystick()
    {
        if (!dynamic && backGround != null)
            backGroundOriginLocalPostion = backGround.LocalPosition;
        if (GetComponent<Image>() is { } area)
            area.RaycastTarget = dynamic;
        if (handle?.GetComponent<Image>() is { } knob)
            knob.RaycastTarget = !dynamic;
    }
}
