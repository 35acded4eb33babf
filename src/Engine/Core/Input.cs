using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Pointer and keyboard state of this frame. The backend (or a test) writes the state as it is now; the loop
/// latches it at the start of each frame, so "down" and "up" hold for exactly the frame in which the state
/// changed. Mouse button changes and wheel steps are queued in order with the pointer position at which they
/// happened, and each frame takes at most one change per button, so a press and release between two frames still
/// reach the game as a press in one frame and a release in the next, each where it happened.
/// Positions are in screen pixels with the origin at the lower left.
/// </summary>
public static class Input
{
    public const int MouseButtonCount = 3;
    // Enough for a burst of fast clicks on a stalled frame; past it, a press and its release are dropped together
    // and wheel steps are added to the last queued ones.
    internal const int MaxQueuedPointerEvents = 64;
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private static readonly bool[] PendingButtons = new bool[MouseButtonCount];
    private static readonly bool[] Buttons = new bool[MouseButtonCount];
    private static readonly bool[] PreviousButtons = new bool[MouseButtonCount];
    private static readonly bool[] ChangedThisFrame = new bool[MouseButtonCount];
    // Pointer events not yet taken by a frame, oldest first.
    private static readonly List<PointerEvent> Queued = new(MaxQueuedPointerEvents + MouseButtonCount + 1);
    private static readonly bool[] PendingKeys = new bool[KeyCount];
    private static readonly bool[] Keys = new bool[KeyCount];
    private static readonly bool[] PreviousKeys = new bool[KeyCount];
    private static Vector2 pendingPosition;

    public static Vector2 MousePosition { get; private set; }

    /// <summary>Scroll since the last frame (y positive away from the user).</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Held this frame. Buttons: 0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => IsButton(button) && Buttons[button];

    public static bool GetMouseButtonDown(int button) => IsButton(button) && Buttons[button] && !PreviousButtons[button];

    public static bool GetMouseButtonUp(int button) => IsButton(button) && !Buttons[button] && PreviousButtons[button];

    public static bool GetKey(KeyCode key) => IsKey(key) && Keys[(int)key];

    public static bool GetKeyDown(KeyCode key) => IsKey(key) && Keys[(int)key] && !PreviousKeys[(int)key];

    public static bool GetKeyUp(KeyCode key) => IsKey(key) && !Keys[(int)key] && PreviousKeys[(int)key];

    public static bool AnyKey
    {
        get
        {
            foreach (var held in Keys)
            {
                if (held)
                    return true;
            }
            return Buttons[0] || Buttons[1] || Buttons[2];
        }
    }

    /// <summary>Where the pointer is now; seen from the next frame on.</summary>
    public static void SetMousePosition(Vector2 position) => pendingPosition = position;

    /// <summary>
    /// Whether a button is held now, at the pointer position last set. Every change is seen, from the next frame
    /// on, one change per button and frame, in the order they were set; setting the state it already has does nothing.
    /// </summary>
    public static void SetMouseButton(int button, bool held)
    {
        if (!IsButton(button) || PendingButtons[button] == held)
            return;
        PendingButtons[button] = held;
        if (Queued.Count >= MaxQueuedPointerEvents && DropLastChangeOf(button))
            return;
        Queued.Add(new PointerEvent(button, held, default, pendingPosition));
    }

    /// <summary>Adds scroll, at the pointer position last set, that a following frame reports.</summary>
    public static void AddScroll(Vector2 delta)
    {
        if (delta == Vector2.Zero)
            return;
        // Steps at one place add up; so do all steps once the queue is full.
        var last = Queued.FindLastIndex(static e => e.Button == PointerEvent.Scroll);
        if (last >= 0 && ((last == Queued.Count - 1 && Queued[last].Position == pendingPosition) || Queued.Count >= MaxQueuedPointerEvents))
            Queued[last] = Queued[last] with { Delta = Queued[last].Delta + delta };
        else
            Queued.Add(new PointerEvent(PointerEvent.Scroll, false, delta, pendingPosition));
    }

    public static void SetKey(KeyCode key, bool held)
    {
        if (IsKey(key))
            PendingKeys[(int)key] = held;
    }

    internal static void Latch()
    {
        Array.Copy(Buttons, PreviousButtons, MouseButtonCount);
        Array.Clear(ChangedThisFrame);
        // A frame that takes an event sees the pointer where that event happened, and takes only events of one
        // place. A move that came before a release gets a frame of its own first: the release would otherwise end
        // a drag before the drag saw the move.
        var shown = MousePosition;
        Vector2? position = null;
        var scroll = Vector2.Zero;
        var taken = 0;
        for (; taken < Queued.Count; taken++)
        {
            var e = Queued[taken];
            if (position is { } here && e.Position != here)
                break;
            if (e.Button == PointerEvent.Scroll)
            {
                scroll += e.Delta;
                position = e.Position;
                continue;
            }
            if (ChangedThisFrame[e.Button])
                break;
            if (!e.Held && e.Position != shown)
            {
                position ??= e.Position;
                break;
            }
            Buttons[e.Button] = e.Held;
            ChangedThisFrame[e.Button] = true;
            position = e.Position;
        }
        Queued.RemoveRange(0, taken);
        Array.Copy(Keys, PreviousKeys, KeyCount);
        Array.Copy(PendingKeys, Keys, KeyCount);
        MousePosition = position ?? pendingPosition;
        MouseScrollDelta = scroll;
    }

    internal static void Reset()
    {
        Array.Clear(PendingButtons);
        Array.Clear(Buttons);
        Array.Clear(PreviousButtons);
        Queued.Clear();
        Array.Clear(PendingKeys);
        Array.Clear(Keys);
        Array.Clear(PreviousKeys);
        pendingPosition = Vector2.Zero;
        MousePosition = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
    }

    // With the queue full, a change that undoes the button's last queued one cancels it: the state stays right and
    // only that press-and-release is lost. Any other change goes in, over the limit (at most one per button).
    private static bool DropLastChangeOf(int button)
    {
        var last = Queued.FindLastIndex(e => e.Button == button);
        if (last < 0)
            return false;
        Queued.RemoveAt(last);
        return true;
    }

    private static bool IsButton(int button) => (uint)button < MouseButtonCount;

    private static bool IsKey(KeyCode key) => (uint)key < (uint)KeyCount && key != KeyCode.None;

    // A button change (Button 0 to 2, Held) or wheel steps (Button Scroll, Delta), with where the pointer was.
    private readonly record struct PointerEvent(int Button, bool Held, Vector2 Delta, Vector2 Position)
    {
        public const int Scroll = -1;
    }
}
