/*
 * Walks one LineRenderer through its point list, its two coordinate spaces and its width rules, in
 * a single test whose later steps build on the earlier ones.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void Points_widths_and_spaces()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var so = new SceneObject("line");
        so.transform.position = new Vector3(10, 0, 0);
        var line = so.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitY });
        // Growing the count keeps the points already set and fills the new one with zero.
        line.positionCount = 3;
        Assert.Equal(Vector3.UnitY, line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));

        int errors = Log.ErrorCount;
        // Index 3 is one past the last of three points; it is logged as an error and does not
        // throw.
        line.SetPosition(3, Vector3.One);
        Assert.Equal(errors + 1, Log.ErrorCount);

        line.useWorldSpace = false;
        Assert.Equal(new Vector3(10, 1, 0), line.GetWorldPosition(1));

        line.startWidth = 0.2f; line.endWidth = 0.4f; line.widthMultiplier = 2f;
        // Halfway between 0.2 and 0.4 is 0.3, doubled by the multiplier. Once a curve is set, its
        // value of 0.5 there is doubled instead.
        Assert.Equal(0.6f, line.WidthAt(0.5f), 5);
        line.widthCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        Assert.Equal(1f, line.WidthAt(0.5f), 3);
        Assert.Equal(2f, line.WidthAt(0f), 3);
    }
}
