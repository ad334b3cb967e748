/*
 * Checks the conversions between window points, which count y down from the top, engine points,
 * which count y up from the bottom, and viewport fractions, which become whole pixels.
 */
using Chiselwork.Desktop.Platform;

namespace Chiselwork.Desktop.Tests;

public class ScreenSpaceTests
{
    [Theory]
    [InlineData("top-left corner", 0f, 0f, 0f, 960f)]
    [InlineData("bottom-left corner", 0f, 960f, 0f, 0f)]
    [InlineData("a point in the upper third", 100f, 250f, 100f, 710f)]
    public void Window_points_are_flipped_to_the_bottom_left_origin(string why, float wx, float wy, float ex, float ey)
    {
        // The flip is height minus y: 250 in a window 960 high becomes 710, and the way back needs
        // the same height.
        var e = ScreenSpace.WindowToEngine(new Vector2(wx, wy), 960);
        Assert.True(new Vector2(ex, ey) == e, why);
        Assert.Equal(new Vector2(wx, wy), ScreenSpace.EngineToWindow(e, 960));
    }

    [Fact]
    public void A_pointer_fed_from_the_window_lands_where_the_engine_expects_it()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false, ScreenWidth = 540, ScreenHeight = 960 });
        // The fed pointer is read only after a frame has run; 40 down from the top of 960 is 920
        // up.
        Input.Feed.Pointer(ScreenSpace.WindowToEngine(new Vector2(30, 40), Display.height), true);
        host.Frame();
        Assert.Equal(new Vector2(30, 920), Input.pointerPosition);
        Assert.True(Input.pointerDown);
    }

    [Theory]
    [InlineData("whole screen", 0f, 0f, 1f, 1f, 0, 0, 540, 960)]
    [InlineData("lower half", 0f, 0f, 1f, 0.5f, 0, 0, 540, 480)]
    [InlineData("right upper quarter", 0.5f, 0.5f, 0.5f, 0.5f, 270, 480, 270, 480)]
    [InlineData("hanging off the left edge is clipped", -0.25f, 0f, 0.5f, 1f, 0, 0, 135, 960)]
    [InlineData("wholly off screen is empty", 1.2f, 0f, 0.5f, 1f, 540, 0, 0, 960)]
    public void Viewport_rectangles_become_clipped_pixels(string why, float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        // Both edges are clipped, not just the origin: x from -0.25 to 0.25 of 540 is -135 to 135,
        // which leaves 0 to 135.
        var r = ScreenSpace.ViewportPixels(new Rect(x, y, w, h), 540, 960);
        Assert.True(new PixelRect(px, py, pw, ph) == r, $"{why}: {r}");
    }
}
