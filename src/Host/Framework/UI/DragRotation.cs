/*
 * Turns m_Content from two places, the drag events and LateUpdate. OnBeginDrag records where the
 * pointer and the content's angle start, and OnDrag sets the angle from the whole pointer offset
 * since then. While the drag lasts, LateUpdate builds up m_Velocity; once OnEndDrag clears
 * m_Dragging, it lets that velocity decay and turns the content by it. Both paths write through
 * SetContentAnchoredPosition, which keeps the limits. Clicks leave through PassEvent, which
 * m_CanClick blocks once the pointer has moved far enough.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.EventSystems;

namespace Host.Framework.UI;

/// <summary>
/// Turns a content object around its z axis as the pointer is dragged sideways over this rectangle, keeps turning
/// with inertia after release and stays between -39 and 69 degrees; a tap can be passed on to what lies underneath.
/// </summary>
public class DragRotation : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IPointerClickHandler, ICanvasElement
{
    private const float MaxAngle = 69;
    private const float MinAngle = -39;

    [SerializeField] private RectTransform? m_Content;
    private Vector3 m_PrevPosition = Vector3.Zero;
    private bool m_HasRebuiltLayout;
    private RectTransform? m_Rect;
    [SerializeField] private bool passEvent;
    private Vector3 m_Velocity;
    private bool m_Dragging;
    private bool m_CanClick = true;
    [SerializeField] private float m_DecelerationRate = 0.135f;
    [SerializeField] private bool m_Inertia = true;
    [SerializeField] private float m_rotateSpeed;
    private Vector2 m_PointerStartLocalCursor = Vector2.Zero;
    private Vector3 m_ContentStartPosition = Vector3.Zero;
    // Nothing reads it; templates that set it keep loading without a warning.
    [SerializeField] internal Vector3 m_raoti = Vector3.Zero;
    /// <summary>
    /// While set, Accepts turns away drag starts and moves, and a drag that ends leaves no velocity
    /// behind.
    /// </summary>
    public bool stopMove;

    public RectTransform? content
    {
        get => m_Content;
        set => m_Content = value;
    }

    public Vector3 velocity
    {
        get => m_Velocity;
        set => m_Velocity = value;
    }

    public float decelerationRate
    {
        get => m_DecelerationRate;
        set => m_DecelerationRate = value;
    }

    public bool inertia
    {
        get => m_Inertia;
        set => m_Inertia = value;
    }

    public float rotateSpeed
    {
        get => m_rotateSpeed;
        set => m_rotateSpeed = value;
    }

    public RectTransform rectTransform => m_Rect ??= (RectTransform)Transform;

    /// <summary>Brings an angle of 0 to 360 into (-180, 180].</summary>
    public static float CheckAngle(float v) => v - 180 > 0 ? v - 360 : v;

    public void SetPassEvent(bool value) => passEvent = value;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left)
            m_Velocity = Vector3.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Accepts(eventData))
            return;
        UpdatePrevData();
        m_CanClick = true;
        rectTransform.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out m_PointerStartLocalCursor);
        // The start angle must be signed, because the limits are: content at 350 degrees is stored
        // as -10. At a speed of 0.5, a drag of 40 units then gives -10 - 20 = -30, whereas 350 -
        // 20 = 330 would be clamped to 69.
        m_ContentStartPosition = new Vector3(0, 0, CheckAngle(ContentAngle()));
        m_Dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Accepts(eventData))
            return;
        if (!rectTransform.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out var local))
            return;
        var d = local - m_PointerStartLocalCursor;
        // More than 3 local units on either axis cancels the click, although only x turns the
        // content.
        if (Math.Abs(d.X) > 3 || Math.Abs(d.Y) > 3)
            m_CanClick = false;
        SetContentAnchoredPosition(new Vector3(0, 0, m_ContentStartPosition.Z - m_rotateSpeed * d.X));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left)
            return;
        // A drag always ends; a stopped rotation only keeps from turning on.
        if (stopMove)
            m_Velocity = Vector3.Zero;
        m_Dragging = false;
        m_CanClick = true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (passEvent)
            PassEvent(eventData);
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.PostLayout)
            return;
        UpdatePrevData();
        m_HasRebuiltLayout = true;
    }

    public void LayoutComplete()
    {
    }

    public void GraphicUpdateComplete()
    {
    }

    protected virtual void SetContentAnchoredPosition(Vector3 angles)
    {
        // Reaching a limit also clears the velocity, so inertia does not keep pushing against it.
        // This happens before the null check, so it holds without content too.
        if (angles.Z >= MaxAngle)
        {
            angles.Z = MaxAngle;
            m_Velocity = Vector3.Zero;
        }
        if (angles.Z <= MinAngle)
        {
            angles.Z = MinAngle;
            m_Velocity = Vector3.Zero;
        }
        if (m_Content == null)
            return;
        var current = CheckAngle(ContentAngle());
        // Differences below about 0.00001 degrees are not written. A write replaces the whole
        // rotation with one about z, so any x or y tilt of the content is lost.
        if ((current - angles.Z) * (current - angles.Z) >= 1e-10f)
            m_Content.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angles.Z * MathF.PI / 180);
    }

    protected override void OnEnable() => m_CanClick = true;

    protected override void OnDisable()
    {
        // Leaves the rebuild queue and drops the velocity, so that enabling the object again does
        // not resume an old spin.
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        m_HasRebuiltLayout = false;
        m_Velocity = Vector3.Zero;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void LateUpdate()
    {
        if (m_Content == null)
            return;
        // Forces a canvas update until Rebuild has seen PostLayout, but not from inside a running
        // layout rebuild.
        if (!m_HasRebuiltLayout && !CanvasUpdateRegistry.IsRebuildingLayout)
            CanvasUpdateRegistry.ForceUpdateCanvases();
        var dt = Time.UnscaledDeltaTime;
        if (!m_Dragging && m_Velocity.Z != 0)
        {
            var z = CheckAngle(ContentAngle());
            // The rate is the share of velocity left after one second, whatever the frame rate. At
            // 0.135, a velocity of 100 falls to 13.5 in a second and drops below the cut-off of 10
            // after about 1.15 seconds, where it becomes zero and the coasting ends.
            m_Velocity.Z *= MathF.Pow(m_DecelerationRate, dt);
            if (Math.Abs(m_Velocity.Z) < 10)
                m_Velocity.Z = 0;
            if (m_Velocity.Z != 0)
                SetContentAnchoredPosition(new Vector3(0, 0, z + dt * m_rotateSpeed * m_Velocity.Z));
        }
        // With inertia off, dragging builds no velocity, so nothing coasts on release. The dt
        // check keeps the division below from dividing by zero when no time has passed.
        if (m_Dragging && m_Inertia && dt > 0)
        {
            // Blends towards the target by a share that grows with frame time: about a third at 60
            // frames a second, and all of it from 0.05 seconds up.
            var t = Math.Clamp(dt * 20, 0, 1);
            // Both angles are made signed before subtracting: from 350 to 5 degrees counts as 15,
            // not -345.
            var target = m_DecelerationRate * (CheckAngle(ContentAngle()) - CheckAngle(m_PrevPosition.Z)) / dt;
            m_Velocity.Z += (target - m_Velocity.Z) * t;
        }
    }

    private bool Accepts(PointerEventData eventData) => eventData.Button == InputButton.Left && IsActiveAndEnabled && !stopMove;

    /// <summary>
    /// Stores the angle as 0 to 360, so readers must pass it through CheckAngle. Without content it
    /// is zero.
    /// </summary>
    private void UpdatePrevData() => m_PrevPosition = m_Content == null ? Vector3.Zero : new Vector3(0, 0, ContentAngle());

    private void PassEvent(PointerEventData eventData)
    {
        if (m_CanClick)
            ClickPassing.Pass(GameObject, eventData);
    }

    // The content's z angle as 0 to 360 degrees.
    private float ContentAngle()
    {
        if (m_Content == null)
            return 0;
        var q = m_Content.LocalRotation;
        // Takes the rotation about z out of the quaternion. Atan2 yields -180 to 180, so a
        // negative result is shifted up: -10 becomes 350.
        var z = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180 / MathF.PI;
        return z < 0 ? z + 360 : z;
    }
}
