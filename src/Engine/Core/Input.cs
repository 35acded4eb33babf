using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Pointer and keyboard state of this frame. The backend (or a test) writes the state as it is now; the loop
/// latches it at the start of each frame, so "down" and "up" hold for exactly the frame in which the state
/// changed. Positions are in screen pixels with the origin at the lower left.
/// </summary>
public static class Input
{
    public const int MouseButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private static readonly bool[] PendingButtons = new bool[MouseButtonCount];
    private static readonly bool[] Buttons = new bool[MouseButtonCount];
    private static readonly bool[] PreviousButtons = new bool[MouseButtonCount];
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

    /// <summary>Whether a button is held now; seen from the next frame on.</summary>
    public static void SetMouseButton(int button, bool held)
    {
        if (IsButton(button))
            PendingButtons[button] = held;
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
        Array.Copy(PendingButtons, Buttons, MouseButtonCount);
        Array.Copy(Keys, PreviousKeys, KeyCount);
        Array.Copy(PendingKeys, Keys, KeyCount);
        MousePosition = pendingPosition;
        MouseScrollDelta = pendingScroll;
        pendingScroll = Vector2.Zero;
    }

    internal static void Reset()
    {
        Array.Clear(PendingButtons);
        Array.Clear(Buttons);
        Array.Clear(PreviousButtons);
        Array.Clear(PendingKeys);
        Array.Clear(Keys);
        Array.Clear(PreviousKeys);
        pendingPosition = Vector2.Zero;
        pendingScroll = Vector2.Zero;
        MousePosition = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
    }

    private static bool IsButton(int button) => (uint)button < MouseButtonCount;

    private static bool IsKey(KeyCode key) => (uint)key < (uint)KeyCount && key != KeyCode.None;
}
