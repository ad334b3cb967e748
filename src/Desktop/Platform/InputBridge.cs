using Raylib_cs;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Feeds the window's mouse, first touch and keyboard into the engine's input once per frame. The
/// left mouse button wins over a touch. Nothing quick is lost: a key pressed and released between
/// two frames still reaches the game as a press then a release (raylib queues key presses), and so
/// does a click, although raylib keeps no queue for mouse buttons: the X server's own button events
/// (<see cref="RawButtonEvents"/>) show the press and release that came and went between two polls,
/// and the game gets the press this frame and the release the next, as a tap it can see.
/// </summary>
public static class InputBridge
{
    private static readonly bool[] s_queuedPress = new bool[512];
    private static RawButtonEvents? s_buttons;
    private static bool s_buttonsOpened;
    // A click fed as a press last frame, whose release is still to be fed.
    private static bool s_releaseNext;

    public static void Feed(int screenHeight)
    {
        if (!s_buttonsOpened)
        {
            s_buttons = RawButtonEvents.Open();
            s_buttonsOpened = true;
        }
        s_buttons?.Poll();

        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        int touches = Raylib.GetTouchPointCount();
        bool touch = !mouseHeld && touches > 0;
        var windowPos = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var pos = ScreenSpace.WindowToEngine(windowPos, screenHeight);
        if (s_releaseNext)
        {
            Input.Feed.Pointer(pos, false, false);
            s_releaseNext = false;
        }
        if (!mouseHeld && !touch && CameAndWentBetweenFrames(windowPos))
        {
            Input.Feed.Pointer(pos, true, false);
            s_releaseNext = true;
        }
        else Input.Feed.Pointer(pos, mouseHeld || touch, touch);

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f) Input.Feed.Scroll(wheel);

        int queued;
        while ((queued = Raylib.GetKeyPressed()) != 0)
            if ((uint)queued < (uint)s_queuedPress.Length) s_queuedPress[queued] = true;
        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++)
        {
            var (code, key) = keys[i];
            bool down = Raylib.IsKeyDown(key);
            ref bool pressed = ref s_queuedPress[(int)key];
            if (!down && (pressed || Raylib.IsKeyPressed(key))) Input.Feed.Key(code, true);
            pressed = false;
            Input.Feed.Key(code, down);
        }
    }

    // A press and its release both since the last frame, while the button is up now: the window
    // library saw neither. The X server's events are the whole screen's, so they count only while
    // our window has focus and the pointer is over it.
    private static bool CameAndWentBetweenFrames(System.Numerics.Vector2 windowPos)
    {
        var b = s_buttons;
        if (b is null || b.Presses == 0 || b.Releases < b.Presses) return false;
        if (!Raylib.IsWindowFocused()) return false;
        return windowPos.X >= 0 && windowPos.Y >= 0 && windowPos.X < Raylib.GetScreenWidth() && windowPos.Y < Raylib.GetScreenHeight();
    }

    /// <summary>Closes the connection to the X server's button events (the window is closing).</summary>
    public static void Close()
    {
        s_buttons?.Dispose();
        s_buttons = null;
        s_buttonsOpened = false;
        s_releaseNext = false;
    }
}
