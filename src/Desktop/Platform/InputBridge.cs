using Raylib_cs;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Feeds the window's mouse, first touch and keyboard into the engine's input once per frame. The
/// left mouse button wins over a touch; a press and release that both fell between two frames
/// still reach the game as a press followed by a release.
/// </summary>
public static class InputBridge
{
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

        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++)
        {
            var (code, key) = keys[i];
            bool down = Raylib.IsKeyDown(key);
            if (!down && Raylib.IsKeyPressed(key)) Input.Feed.Key(code, true);
            Input.Feed.Key(code, down);
        }
    }
}
