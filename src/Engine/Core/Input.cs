using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Pointer and keyboard state of this frame. The backend (or a test) writes the state as it is now; the loop
/// latches it at the start of each frame, so "down" and "up" hold for exactly the frame in which the state
/// changed. Mouse button changes are queued in order and each frame takes at most one change per button, so a
/// press and release between two frames still reach the game as a press in one frame and a release in the next.
/// Positions are in screen pixels with the origin at the lower left.
/// </summary>
public static class Input
{
    public const int MouseButtonCount = 3;
    // Enough for a burst of fast clicks on a stalled frame; past it, a press and its release are dropped together.
    internal const int MaxQueuedButtonChanges = 64;
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private static readonly bool[] PendingButtons = new bool[MouseButtonCount];
    private static readonly bool[] Buttons = new bool[MouseButtonCount];
    private static readonly bool[] PreviousButtons = new bool[MouseButtonCount];
    private static readonly bool[] ChangedThisFrame = new bool[MouseButtonCount];
    private static readonly Queue<ButtonChange> ButtonChanges = new(MaxQueuedButtonChanges);
    private static readonly bool[] PendingKeys = new bool[KeyCount];
    private static readonly bool[] Keys = new bool[KeyCount];
    private static readonly bool[] PreviousKeys = new bool[KeyCount];
    private static Vector2 pendingPosition;
    private static Vector2 pendingScroll;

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
        if (ButtonChanges.Count == MaxQueuedButtonChanges && DropLastChangeOf(button))
            return;
        ButtonChanges.Enqueue(new ButtonChange(button, held, pendingPosition));
    }

    /// <summary>Adds scroll that the next frame reports.</summary>
    public static void AddScroll(Vector2 delta) => pendingScroll += delta;

    public static void SetKey(KeyCode key, bool held)
    {
        if (IsKey(key))
            PendingKeys[(int)key] = held;
    }

    internal static void Latch()
    {
        Array.Copy(Buttons, PreviousButtons, MouseButtonCount);
        Array.Clear(ChangedThisFrame);
        // A frame that takes a change sees the pointer where that change happened. A move that came before a
        // change gets a frame of its own first when the change is a release (the release would otherwise end a drag
        // before the drag saw the move) or when another change was taken at another place this frame.
        var shown = MousePosition;
        Vector2? position = null;
        while (ButtonChanges.TryPeek(out var change) && !ChangedThisFrame[change.Button])
        {
            if (position is { } taken && change.Position != taken)
                break;
            if (!change.Held && change.Position != shown)
            {
                position ??= change.Position;
                break;
            }
            ButtonChanges.Dequeue();
            Buttons[change.Button] = change.Held;
            ChangedThisFrame[change.Button] = true;
            position = change.Position;
        }
        Array.Copy(Keys, PreviousKeys, KeyCount);
        Array.Copy(PendingKeys, Keys, KeyCount);
        MousePosition = position ?? pendingPosition;
        MouseScrollDelta = pendingScroll;
        pendingScroll = Vector2.Zero;
    }

    internal static void Reset()
    {
        Array.Clear(PendingButtons);
        Array.Clear(Buttons);
        Array.Clear(PreviousButtons);
        ButtonChanges.Clear();
        Array.Clear(PendingKeys);
        Array.Clear(Keys);
        Array.Clear(PreviousKeys);
        pendingPosition = Vector2.Zero;
        pendingScroll = Vector2.Zero;
        MousePosition = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
    }

    // With the queue full, a change that undoes the button's last queued one cancels it: the state stays right and
    // only that press-and-release is lost. Any other change goes in, over the limit (at most one per button).
    private static bool DropLastChangeOf(int button)
    {
        var changes = ButtonChanges.ToArray();
        var last = Array.FindLastIndex(changes, c => c.Button == button);
        if (last < 0)
            return false;
        ButtonChanges.Clear();
        for (var i = 0; i < changes.Length; i++)
        {
            if (i != last)
                ButtonChanges.Enqueue(changes[i]);
        }
        return true;
    }

    private static bool IsButton(int button) => (uint)button < MouseButtonCount;

    private static bool IsKey(KeyCode key) => (uint)key < (uint)KeyCount && key != KeyCode.None;

    private readonly record struct ButtonChange(int Button, bool Held, Vector2 Position);
}
