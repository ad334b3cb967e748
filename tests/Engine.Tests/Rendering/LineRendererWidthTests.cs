/*
 * Pins down which source a line's width comes from: a curve with keys overrides the end widths,
 * and an empty curve leaves them in charge.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Rendering;

public class LineRendererWidthTests
{
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0.3f)]
    [InlineData(1f, 0.1f)]
    [InlineData(2f, 0.1f)]
    public void Width_curve_takes_the_place_of_the_end_widths(float t, float width)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        // The end widths are set far from any expected result, so a leak of them into the answer
        // would show.
        line.startWidth = 9f;
        line.endWidth = 9f;
        line.widthMultiplier = 2f;
        // The curve falls from 0.25 to 0.05 and the multiplier doubles it: 0.15 at the middle
        // gives 0.3. Past the end, at 2, the last value holds.
        line.widthCurve = AnimationCurve.Linear(0f, 0.25f, 1f, 0.05f);
        Assert.Equal(width, line.WidthAt(t), 4);
        line.positionCount = 2;
        line.SetPosition(1, new Vector3(4, 0, 0));
        // Both points have y = 0, so the height comes from width alone: half of the widest 0.5.
        Assert.Equal(0.25f, line.bounds.extents.Y, 4);
    }

    [Fact]
    public void Without_a_curve_the_end_widths_are_blended()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.startWidth = 0.2f;
        line.endWidth = 0.4f;
        line.widthCurve = new AnimationCurve();
        Assert.Equal(0.3f, line.WidthAt(0.5f), 4);
    }
}
