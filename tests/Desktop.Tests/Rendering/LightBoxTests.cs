/*
 * Checks when LightBox keeps its box and when it fits a new one. Fit takes the corners of the
 * casters and the lowest receiver Z, returns true if it refitted, and leaves the result in Min and
 * Max. The box carries over from call to call until Forget, so the order of the calls in each test
 * matters.
 */
using Chiselwork.Desktop.Rendering;

namespace Chiselwork.Desktop.Tests;

public class LightBoxTests
{
    private static readonly Vector3 WallMin = new(-9f, -1f, -16f), WallMax = new(0f, 12f, 7f);

    private static bool Holds(LightBox box, Vector3 min, Vector3 max) =>
        box.Min.X <= min.X && box.Min.Y <= min.Y && box.Min.Z <= min.Z && box.Max.X >= max.X && box.Max.Y >= max.Y && box.Max.Z >= max.Z;

    [Fact]
    public void A_tool_going_past_either_edge_and_back_again_refits_the_box_once_a_side()
    {
        var box = new LightBox();
        Assert.True(box.Fit(WallMin, WallMax, WallMin.Z));
        var firstMin = box.Min;
        int refits = 0;
        // The chisel sweeps out past one side, away, past the other side, and back, over and over.
        for (int pass = 0; pass < 5; pass++)
            foreach (float reach in new[] { 2.5f, 0f, -2.5f, 0f })
            {
                // A negative reach moves only the low X side, to -11.5, and a positive one only
                // the high side, to 2.5; zero gives the plain wall.
                var min = reach < 0f ? WallMin with { X = WallMin.X + reach } : WallMin;
                var max = reach > 0f ? WallMax with { X = WallMax.X + reach } : WallMax;
                if (box.Fit(min, max, WallMin.Z)) refits++;
                Assert.True(Holds(box, min, max), $"{box.Min}..{box.Max} misses {min}..{max}");
            }
        // Of the 20 calls only two may refit. A box that shrank whenever the tool came back would
        // refit on every pass.
        Assert.Equal(2, refits);
        Assert.True(box.Min.X < firstMin.X);
    }

    [Fact]
    public void A_box_much_bigger_than_what_is_left_is_fitted_again_and_then_kept()
    {
        var box = new LightBox();
        box.Fit(WallMin, WallMax, WallMin.Z);
        // The wall smashed: a statue and its podium are left.
        var min = new Vector3(-6f, -1f, -16f);
        var max = new Vector3(-3f, 5f, 2f);
        Assert.True(box.Fit(min, max, min.Z));
        Assert.True(Holds(box, min, max));
        // What is left is 3 wide, so the new box may be at most twice that, well below the wall's
        // 9.
        Assert.True(box.Max.X - box.Min.X <= 6f, $"{box.Min}..{box.Max}");
        Assert.False(box.Fit(min, max, min.Z));
    }

    [Fact]
    public void Small_changes_keep_the_box_and_a_forgotten_one_is_fitted_anew()
    {
        var box = new LightBox();
        box.Fit(WallMin, WallMax, WallMin.Z);
        Assert.False(box.Fit(WallMin + new Vector3(0.2f), WallMax - new Vector3(0.3f), WallMin.Z));
        // A receiver far behind the casters deepens the box.
        Assert.True(box.Fit(WallMin, WallMax, WallMin.Z - 10f));
        Assert.True(box.Min.Z <= WallMin.Z - 10f);
        box.Forget();
        Assert.True(box.Fit(WallMin, WallMax, WallMin.Z));
        // After Forget the depth added for the far receiver must not linger.
        Assert.True(box.Min.Z > WallMin.Z - 10f);
    }
}
