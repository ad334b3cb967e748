namespace Chiselwork.Desktop.Platform;

/// <summary>
/// The one place where window coordinates (origin top left, y down, as raylib gives them) and the
/// engine's screen coordinates (origin bottom left, y up) meet.
/// </summary>
public static class ScreenSpace
{
    /// <summary>A window point (top-left origin) as an engine screen point (bottom-left origin).</summary>
    public static Vector2 WindowToEngine(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    /// <summary>An engine screen point as a window point; the same flip, the other way.</summary>
    public static Vector2 EngineToWindow(Vector2 engine, int screenHeight) => new(engine.X, screenHeight - engine.Y);

    /// <summary>The top edge, in window rows, of an engine rectangle whose bottom edge is at <paramref name="engineY"/>.</summary>
    public static float EngineRectTopToWindow(float engineY, float height, int screenHeight) => screenHeight - (engineY + height);

    /// <summary>
    /// A camera's normalised viewport rectangle (bottom-left origin, 0..1) in whole pixels of a
    /// <paramref name="width"/> x <paramref name="height"/> screen, clipped to the screen. OpenGL's
    /// viewport also counts from the bottom left, so no flip is needed here.
    /// </summary>
    public static PixelRect ViewportPixels(Rect normalized, int width, int height)
    {
        float x0 = Math.Clamp(normalized.x, 0f, 1f), y0 = Math.Clamp(normalized.y, 0f, 1f);
        float x1 = Math.Clamp(normalized.x + normalized.width, 0f, 1f), y1 = Math.Clamp(normalized.y + normalized.height, 0f, 1f);
        int px0 = (int)MathF.Round(x0 * width), py0 = (int)MathF.Round(y0 * height);
        int px1 = (int)MathF.Round(x1 * width), py1 = (int)MathF.Round(y1 * height);
        return new PixelRect(px0, py0, Math.Max(0, px1 - px0), Math.Max(0, py1 - py0));
    }
}

/// <summary>A rectangle in whole pixels, bottom-left origin.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
