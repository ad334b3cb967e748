namespace Chiselwork.Engine;

internal sealed class InputState
{
    // What the platform (or a test) reports; latched into frame state at the start of each frame.
    public Vector2 FeedPosition;
    public bool FeedHeld;
    public bool FeedPressedSinceLatch;
    public bool FeedReleasedSinceLatch;
    public bool FeedIsTouch;
    public readonly bool[] FeedKeys = new bool[(int)KeyCode.Count];
    public readonly bool[] FeedKeysPressed = new bool[(int)KeyCode.Count];

    public Vector2 Position;
    public bool Held, Down, Up, IsTouch;
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public readonly bool[] KeysDown = new bool[(int)KeyCode.Count];
    public readonly bool[] KeysUp = new bool[(int)KeyCode.Count];
    public Vector2 ScrollDelta, FeedScroll;

    public void Latch()
    {
        bool wasHeld = Held;
        Position = FeedPosition;
        Held = FeedHeld;
        Down = (!wasHeld && FeedHeld) || FeedPressedSinceLatch;
        Up = (wasHeld && !FeedHeld) || FeedReleasedSinceLatch;
        IsTouch = FeedIsTouch;
        FeedPressedSinceLatch = false;
        FeedReleasedSinceLatch = false;
        ScrollDelta = FeedScroll;
        FeedScroll = Vector2.Zero;
        for (int i = 0; i < Keys.Length; i++)
        {
            bool was = Keys[i];
            Keys[i] = FeedKeys[i];
            KeysDown[i] = (!was && FeedKeys[i]) || FeedKeysPressed[i];
            KeysUp[i] = was && !FeedKeys[i];
            FeedKeysPressed[i] = false;
        }
    }
}

/// <summary>
/// The primary pointer (first touch or left mouse button) and the keyboard, as of the start of the
/// current frame. Screen pixels have their origin at the bottom left, y up.
/// </summary>
public static class Input
{
    private static InputState S => Runtime.Current.InputState;

    /// <summary>Pointer position in screen pixels (bottom-left origin).</summary>
    public static Vector2 pointerPosition => S.Position;
    /// <summary>The pointer is held this frame.</summary>
    public static bool pointerHeld => S.Held;
    /// <summary>The pointer went down this frame.</summary>
    public static bool pointerDown => S.Down;
    /// <summary>The pointer went up this frame.</summary>
    public static bool pointerUp => S.Up;
    /// <summary>The pointer is a touch rather than a mouse.</summary>
    public static bool pointerIsTouch => S.IsTouch;
    /// <summary>1 while the pointer is held (as a touch count), else 0.</summary>
    public static int touchCount => S.Held || S.Down || S.Up ? 1 : 0;
    public static Vector2 mouseScrollDelta => S.ScrollDelta;

    /// <summary>Pointer position as a 3-vector with z = 0.</summary>
    public static Vector3 mousePosition => new(S.Position.X, S.Position.Y, 0f);
    public static bool GetMouseButton(int button) => button == 0 && S.Held;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.Down;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.Up;

    public static bool GetKey(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && S.Keys[(int)key];
    public static bool GetKeyDown(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && S.KeysDown[(int)key];
    public static bool GetKeyUp(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && S.KeysUp[(int)key];

    /// <summary>What the platform or a test feeds in; it takes effect at the start of the next frame.</summary>
    public static class Feed
    {
        /// <summary>Sets where the pointer is and whether it is held.</summary>
        public static void Pointer(Vector2 position, bool held, bool isTouch = false)
        {
            var s = S;
            if (held && !s.FeedHeld) s.FeedPressedSinceLatch = true;
            if (!held && s.FeedHeld) s.FeedReleasedSinceLatch = true;
            s.FeedPosition = position;
            s.FeedHeld = held;
            s.FeedIsTouch = isTouch;
        }

        /// <summary>Moves the pointer without changing whether it is held.</summary>
        public static void MovePointer(Vector2 position) => S.FeedPosition = position;

        public static void Key(KeyCode key, bool held)
        {
            if (key <= KeyCode.None || key >= KeyCode.Count) return;
            var s = S;
            if (held && !s.FeedKeys[(int)key]) s.FeedKeysPressed[(int)key] = true;
            s.FeedKeys[(int)key] = held;
        }

        public static void Scroll(Vector2 delta) => S.FeedScroll += delta;
    }
}
