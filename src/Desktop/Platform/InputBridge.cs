using Raylib_cs;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Feeds the window's mouse, first touch and keyboard into the engine's input once per frame. The
/// left mouse button wins over a touch. A key pressed and released between two frames still reaches
/// the game as a press then a release (raylib queues key presses); raylib keeps no such queue for
/// mouse buttons, so a click is seen when the button is still down at a frame or raylib reports it pressed.
/// </summary>
public static class InputBridge
{
    private static readonly bool[] s_queuedPress = new bool[512];

    public static void Feed(int screenHeight)
    {
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool mousePressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        int touches = Raylib.GetTouchPointCount();
        bool touch = !mouseHeld && !mousePressed && touches > 0;
        var windowPos = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var pos = ScreenSpace.WindowToEngine(windowPos, screenHeight);
        if (mousePressed && !mouseHeld)
        {
            Input.Feed.Pointer(pos, true, false);
            Input.Feed.Pointer(pos, false, false);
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
}
