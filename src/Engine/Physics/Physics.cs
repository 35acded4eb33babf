/*
 * Keeps the list of enabled colliders, which add and remove themselves through Register and
 * Unregister, and answers three kinds of question about it. Simulate collects the touching pairs
 * and compares them with the previous step's table, so a pair's phase depends on state kept
 * between calls; Raise and Tell then deliver it to both objects. ProcessPointer likewise compares
 * the collider found by ColliderUnder with the remembered hovered and pressed ones, and delivers
 * through Notify. Raycast serves callers directly and also ColliderUnder. Reset drops all of this
 * state without raising any exit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// The physics stand-in: overlap search on each fixed step (enter, stay and exit of contacts and triggers), pointer
/// events over colliders each frame, and 3D raycasts. Shapes are axis-aligned boxes, spheres and circles.
/// Main thread only.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    private static readonly List<Collider> Colliders = [];
    /// <summary>
    /// Pairs touching in the last finished step, ordered by Key; the value is true when either side
    /// was a trigger.
    /// </summary>
    private static Dictionary<(Collider, Collider), bool> contacts = [];
    // This step's contacts are found into the spare table, which then takes the place of the last step's.
    private static Dictionary<(Collider, Collider), bool> found = [];
    private static Collider? hovered;
    /// <summary>
    /// Holds the collider that took the button press until the release, even while the pointer is
    /// elsewhere.
    /// </summary>
    private static Collider? pressed;
    private static Vector2 lastPointer;

    /// <summary>The nearest enabled 3D collider on the ray within <paramref name="maxDistance"/> whose object's layer is in the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var direction = Vector3.Normalize(ray.Direction);
        // A zero direction normalises to NaN, so it ends here as a miss.
        if (!float.IsFinite(direction.X))
            return false;
        // This local hides the static table of the same name; hit.Distance is compared only once
        // it is true.
        bool found = false;
        foreach (var collider in Colliders)
        {
            // Layer 3 is tested as bit value 8, so a mask of 8 admits that layer alone.
            if (collider.Is2D || (layerMask & (1 << collider.GameObject.Layer)) == 0)
                continue;
            // The strict comparison means that of two colliders at equal distance, the one
            // registered first is kept.
            if (Intersect(collider, ray.Origin, direction) is { } distance && distance <= maxDistance && (!found || distance < hit.Distance))
            {
                hit = new RaycastHit(collider, ray.Origin + direction * distance, distance);
                found = true;
            }
        }
        return found;
    }

    internal static void Register(Collider collider) => Colliders.Add(collider);

    internal static void Unregister(Collider collider) => Colliders.Remove(collider);

    internal static void Reset()
    {
        Colliders.Clear();
        contacts = [];
        found = [];
        hovered = null;
        pressed = null;
        lastPointer = default;
    }

    /// <summary>Finds this step's overlaps and raises enter, stay and exit on both sides.</summary>
    internal static void Simulate()
    {
        // With no colliders left, one more pass still runs while old contacts remain, so that
        // their exits are raised.
        if (Colliders.Count == 0 && contacts.Count == 0)
            return;
        var now = found;
        now.Clear();
        using var lease = ListPool<Collider>.Rent(out var snapshot);
        snapshot.AddRange(Colliders);
        for (int i = 0; i < snapshot.Count; i++)
        {
            for (int j = i + 1; j < snapshot.Count; j++)
            {
                var (a, b) = (snapshot[i], snapshot[j]);
                // Cheap rejections come before the shape test. Overlap relies on the first one, as
                // it expects both sides to be flat or both solid.
                if (a.Is2D != b.Is2D || a.GameObject == b.GameObject || !HasBody(a) && !HasBody(b) || !Overlap(a, b))
                    continue;
                now[Key(a, b)] = a.IsTrigger || b.IsTrigger;
            }
        }
        // The old table must stay in place until both loops are done: a pair found in it is a
        // Stay, any other an Enter.
        foreach (var (pair, trigger) in now)
            Raise(pair.Item1, pair.Item2, trigger, contacts.ContainsKey(pair) ? Phase.Stay : Phase.Enter);
        foreach (var (pair, trigger) in contacts)
        {
            // A disabled collider has left the list, so its pairs are missing here and end with an
            // Exit. The stored flag sends that Exit to the same kind of handler as the pair's last
            // event.
            if (!now.ContainsKey(pair))
                Raise(pair.Item1, pair.Item2, trigger, Phase.Exit);
        }
        // The two tables trade places, so no new dictionary is allocated per step.
        found = contacts;
        found.Clear();
        contacts = now;
    }

    /// <summary>Pointer enter, over, down, drag, up and exit for the collider under the pointer.</summary>
    internal static void ProcessPointer()
    {
        var pointer = Input.MousePosition;
        var under = ColliderUnder(pointer);
        // The old collider hears its exit before the new one hears its enter; hovered changes only
        // after both.
        if (hovered != null && hovered != under)
            Notify(hovered, static h => h.OnMouseExit());
        if (under != null && under != hovered)
            Notify(under, static h => h.OnMouseEnter());
        hovered = under;
        if (under != null)
            Notify(under, static h => h.OnMouseOver());

        // The frame of the press never counts as a drag. Later frames do only if the pointer has
        // moved, and the pressed collider gets the event wherever the pointer is.
        if (Input.GetMouseButtonDown(0) && under != null)
        {
            pressed = under;
            Notify(under, static h => h.OnMouseDown());
        }
        else if (pressed != null && Input.GetMouseButton(0) && pointer != lastPointer)
        {
            Notify(pressed, static h => h.OnMouseDrag());
        }
        if (Input.GetMouseButtonUp(0) && pressed != null)
        {
            // Cleared before the handlers run, so the press is already over when they are called.
            // The release goes to the pressed collider, and counts as a button click only if the
            // pointer is still on it.
            var released = pressed;
            pressed = null;
            Notify(released, static h => h.OnMouseUp());
            if (released == under)
                Notify(released, static h => h.OnMouseUpAsButton());
        }
        lastPointer = pointer;
    }

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// Colliders with hash codes 7 and 3 are stored with the 3 first in either argument order.
    /// Otherwise a changed list order, as after disabling and enabling one, would turn a Stay into
    /// an Enter and an Exit.
    /// </summary>
    private static (Collider, Collider) Key(Collider a, Collider b) =>
        a.GetHashCode() <= b.GetHashCode() ? (a, b) : (b, a);

    /// <summary>
    /// Only a body of the collider's own dimension counts: a flat collider with a Rigidbody but no
    /// Rigidbody2D has none.
    /// </summary>
    private static bool HasBody(Collider collider) => collider.Is2D
        ? collider.GetComponent<Rigidbody2D>() != null
        : collider.GetComponent<Rigidbody>() != null;

    private static void Raise(Collider a, Collider b, bool trigger, Phase phase)
    {
        Tell(a, b, trigger, phase);
        Tell(b, a, trigger, phase);
    }

    private static void Tell(Collider self, Collider other, bool trigger, Phase phase)
    {
        // A destroyed other side still reports its exit; a destroyed self hears nothing.
        if (self == null)
            return;
        using var lease = ListPool<Component>.Rent(out var components);
        self.GameObject.GetComponents(components);
        foreach (var component in components)
        {
            // Checked just before each call, so a component that an earlier handler disabled is
            // skipped.
            if (component is Behaviour { IsActiveAndEnabled: false })
                continue;
            // A script error in one handler is logged; the others and the frame go on.
            try
            {
                // The trigger flag and self's dimension select one interface, so a component
                // implementing several gets at most one call here.
                switch (component)
                {
                    case ITriggerHandler h when trigger && !self.Is2D:
                        if (phase == Phase.Enter) h.OnTriggerEnter(other); else if (phase == Phase.Stay) h.OnTriggerStay(other); else h.OnTriggerExit(other);
                        break;
                    case ITrigger2DHandler h when trigger && self.Is2D:
                        if (phase == Phase.Enter) h.OnTriggerEnter2D(other); else if (phase == Phase.Stay) h.OnTriggerStay2D(other); else h.OnTriggerExit2D(other);
                        break;
                    case ICollisionHandler h when !trigger && !self.Is2D:
                        if (phase == Phase.Enter) h.OnCollisionEnter(new Collision(other)); else if (phase == Phase.Stay) h.OnCollisionStay(new Collision(other)); else h.OnCollisionExit(new Collision(other));
                        break;
                    case ICollision2DHandler h when !trigger && self.Is2D:
                        if (phase == Phase.Enter) h.OnCollisionEnter2D(new Collision2D(other)); else if (phase == Phase.Stay) h.OnCollisionStay2D(new Collision2D(other)); else h.OnCollisionExit2D(new Collision2D(other));
                        break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private static void Notify(Collider collider, Action<IMouseHandler> call)
    {
        if (collider == null)
            return;
        using var lease = ListPool<IMouseHandler>.Rent(out var handlers);
        collider.GameObject.GetComponents(handlers);
        foreach (var handler in handlers)
        {
            if (handler is Behaviour { IsActiveAndEnabled: false })
                continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private static Collider? ColliderUnder(Vector2 pointer)
    {
        if (Camera.Main is not { } camera)
            return null;
        var (origin, direction) = camera.ScreenPointToRay(pointer);
        // A 3D hit wins over every flat collider, whatever their depths.
        if (Raycast(new Ray(origin, direction), out var hit))
            return hit.Collider;
        var point = new Vector2(origin.X, origin.Y);
        // Flat colliders are tested against the ray origin's x and y alone. Going backwards lets
        // the latest registered one win where several overlap.
        for (var i = Colliders.Count - 1; i >= 0; i--)
        {
            if (Colliders[i].Is2D && Contains(Colliders[i], point))
                return Colliders[i];
        }
        return null;
    }

    /// <summary>
    /// Sphere and circle arms come first, leaving box against box for the last. A round shape meets
    /// a box when the box's nearest point is within its radius: centre 3, radius 1 and a box ending
    /// at 2 just touch, which counts.
    /// </summary>
    private static bool Overlap(Collider a, Collider b) => (a, b) switch
    {
        (SphereCollider s, SphereCollider t) => Vector3.Distance(s.WorldPosition, t.WorldPosition) <= s.WorldRadius + t.WorldRadius,
        (SphereCollider s, _) => Vector3.Distance(s.WorldPosition, Clamp(s.WorldPosition, b.Bounds())) <= s.WorldRadius,
        (_, SphereCollider s) => Vector3.Distance(s.WorldPosition, Clamp(s.WorldPosition, a.Bounds())) <= s.WorldRadius,
        (CircleCollider2D c, CircleCollider2D d) => Vector2.Distance(c.WorldPosition, d.WorldPosition) <= c.WorldRadius + d.WorldRadius,
        (CircleCollider2D c, _) => CircleTouchesBox(c, b.Bounds()),
        (_, CircleCollider2D c) => CircleTouchesBox(c, a.Bounds()),
        _ => BoxesOverlap(a.Bounds(), b.Bounds(), a.Is2D),
    };

    /// <summary>
    /// Two spans overlap when each starts no later than the other ends, so 0 to 1 and 1 to 2 do.
    /// Flat shapes skip z.
    /// </summary>
    private static bool BoxesOverlap((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b, bool flat) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y
        && (flat || a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z);

    private static bool CircleTouchesBox(CircleCollider2D circle, (Vector3 Min, Vector3 Max) box)
    {
        var center = circle.WorldPosition;
        var nearest = Vector2.Clamp(center, new Vector2(box.Min.X, box.Min.Y), new Vector2(box.Max.X, box.Max.Y));
        return Vector2.Distance(center, nearest) <= circle.WorldRadius;
    }

    private static Vector3 Clamp(Vector3 point, (Vector3 Min, Vector3 Max) box) => Vector3.Clamp(point, box.Min, box.Max);

    /// <summary>
    /// A box is tested against the point as a box of zero size, so its edges count as inside.
    /// </summary>
    private static bool Contains(Collider collider, Vector2 point) => collider is CircleCollider2D circle
        ? Vector2.Distance(circle.WorldPosition, point) <= circle.WorldRadius
        : BoxesOverlap(collider.Bounds(), (new Vector3(point, 0), new Vector3(point, 0)), true);

    /// <summary>
    /// Returns the distance to the entry point, 0 when the origin is inside, or null on a miss. The
    /// direction must have length 1, since the sphere formula leaves out its squared length.
    /// </summary>
    private static float? Intersect(Collider collider, Vector3 origin, Vector3 direction)
    {
        if (collider is SphereCollider sphere)
        {
            var offset = origin - sphere.WorldPosition;
            float b = Vector3.Dot(offset, direction);
            float c = offset.LengthSquared() - sphere.WorldRadius * sphere.WorldRadius;
            // From z = -5 towards a unit sphere at the origin, b is -5 and c is 24, so the root is
            // 1 and the hits lie at 4 and 6.
            float discriminant = b * b - c;
            if (discriminant < 0)
                return null;
            float root = MathF.Sqrt(discriminant);
            float near = -b - root;
            float far = -b + root;
            // A negative far root means the whole sphere is behind the origin.
            return far < 0 ? null : MathF.Max(near, 0);
        }
        var (min, max) = collider.Bounds();
        // Narrows the stretch of ray lying between the box's faces, axis by axis. Starting at 0
        // rejects boxes behind the origin, whose exit is negative.
        float enter = 0, exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                // A ray parallel to these faces never crosses them, so it must already lie between
                // them; this also avoids dividing by zero.
                if (o < lo || o > hi)
                    return null;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            // Min and Max sort the two crossings, because a negative direction reaches the high
            // face first.
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            exit = MathF.Min(exit, MathF.Max(t1, t2));
            if (enter > exit)
                return null;
        }
        return enter;
    }
}
