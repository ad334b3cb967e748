/*
 * Checks the lines drawn along splines and along movement patterns. Tests prepare a drawer on an
 * inactive object, activate it and run a frame, after which the line exists as a child object and
 * its points can be read. SplineDrawer samples one spline into many points, while PatternDrawer
 * makes a separate two-point line for each position movement on its own object. Both can take the
 * line from a template instead of generating one.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVGameplay;
using Type = ZVGameplay.PatternMovement.TYPE;

namespace Chiselwork.Game.Tests.Kit;

public class SplineDrawerTests
{
    /// <summary>
    /// Fields are set while the object is inactive, because activation wakes the drawer with
    /// whatever it holds then. LineRender can be read only after the caller has run a frame.
    /// </summary>
    private static SplineDrawer MakeDrawer(Spline? spline, float accuracy = 100f, SceneObject? template = null, bool realtime = false)
    {
        var so = new SceneObject("Drawer");
        so.SetActive(false);
        var drawer = so.AddComponent<SplineDrawer>();
        drawer.m_spline = spline;
        drawer.m_accuracy = accuracy;
        drawer.m_lineRenderTemplate = template;
        drawer.m_updateInRealtime = realtime;
        drawer.m_lineMat = new Material { name = "Path line" };
        drawer.m_lineCurve = AnimationCurve.Linear(0f, 0.2f, 1f, 0.05f);
        so.SetActive(true);
        return drawer;
    }

    /// <summary>
    /// Points lie 1 / accuracy apart, starting at 0. An accuracy of 2.5 gives 2 + 1 = 3 points at
    /// 0, 0.4 and 0.8, so that line stops short of the spline's end. Zero leaves the single point
    /// at 0, and a negative accuracy leaves none.
    /// </summary>
    [Theory]
    [InlineData(100f, new[] { 0f, 0.01f, 0.5f, 0.99f, 1f })]
    [InlineData(2.5f, new[] { 0f, 0.4f, 0.8f })]
    [InlineData(1f, new[] { 0f, 1f })]
    [InlineData(0f, new[] { 0f })]
    [InlineData(-1f, new float[0])]
    public void Samples_the_whole_part_of_the_accuracy_plus_one_points(float accuracy, float[] someTs)
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("Path").AddComponent<Spline>();
        spline.Reset();
        var drawer = MakeDrawer(spline, accuracy);
        scene.Host.Frame();
        var line = drawer.LineRender!;
        int expected = accuracy < 0 ? 0 : (int)MathF.Floor(accuracy) + 1;
        Assert.Equal(expected, line.positionCount);
        float step = 1f / accuracy;
        foreach (float t in someTs)
        {
            // Turns a position along the spline back into a point index, 0.8 / 0.4 = 2. With
            // accuracy 0 the step is infinite, so 1 is the divisor instead.
            int k = (int)MathF.Round(t / (accuracy > 0 ? step : 1f));
            SplineEvaluationTests.Near(spline.GetPoint(t), line.GetPosition(k));
        }
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void Generated_line_is_one_child_with_the_material_and_width_curve()
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("Path").AddComponent<Spline>();
        spline.Reset();
        var drawer = MakeDrawer(spline);
        scene.Host.Frame();
        Assert.Equal(1, drawer.transform.childCount);
        var child = drawer.transform.GetChild(0);
        Assert.Equal("LineRender", child.sceneObject.name);
        var line = child.sceneObject.GetComponent<LineRenderer>();
        // The drawer must hand out the very renderer that sits on the child, not a second one.
        Assert.Same(drawer.LineRender, line);
        Assert.Same(drawer.m_lineMat, line!.sharedMaterial);
        Assert.Equal(0.2f, line.WidthAt(0f), 4);
        Assert.Equal(0.05f, line.WidthAt(1f), 4);
    }

    [Fact]
    public void Template_line_is_used_as_it_is_and_a_template_without_one_draws_nothing()
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("Path").AddComponent<Spline>();
        spline.Reset();
        var withLine = Template.Create("Dotted line");
        withLine.AddComponent<LineRenderer>().startWidth = 0.3f;
        var drawer = MakeDrawer(spline, 10f, withLine);
        // The copy of this template still becomes a child, but without a LineRenderer the drawer's
        // LineRender stays null.
        var bare = MakeDrawer(spline, 10f, Template.Create("No line here"));
        scene.Host.Frame();
        Assert.Equal("Dotted line", drawer.transform.GetChild(0).sceneObject.name);
        Assert.Equal(11, drawer.LineRender!.positionCount);
        // The template's own width survives; the drawer's curve, which would give 0.2 here, is not
        // applied to it.
        Assert.Equal(0.3f, drawer.LineRender.WidthAt(0f), 4);
        Assert.Null(bare.LineRender);
        Assert.Equal(1, bare.transform.childCount);
    }

    [Fact]
    public void Realtime_line_follows_the_spline_on_physics_steps()
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("Path").AddComponent<Spline>();
        spline.Reset();
        var follower = MakeDrawer(spline, 4f, realtime: true);
        var still = MakeDrawer(spline, 4f);
        // Both drawers need this first frame to make their lines before the spline moves;
        // otherwise the still one would sample the moved point as well.
        scene.Host.Frame();
        spline.SetControlPoint(3, new Vector3(4, 2, 0));
        scene.Host.Frame();
        // Accuracy 4 gives points 0 to 4, so index 4 is the spline's end, control point 3. Reset
        // had put it at (4, 0, 0), which the still line keeps.
        SplineEvaluationTests.Near(new Vector3(4, 2, 0), follower.LineRender!.GetPosition(4));
        SplineEvaluationTests.Near(new Vector3(4, 0, 0), still.LineRender!.GetPosition(4));
    }

    [Fact]
    public void Missing_spline_is_reported_and_no_line_is_made()
    {
        using var scene = new KitTestScene();
        var drawer = MakeDrawer(null);
        scene.Host.RunFrames(3);
        Assert.Null(drawer.LineRender);
        Assert.Equal(0, drawer.transform.childCount);
        // Three frames run but one error is logged, so the check does not repeat on every frame.
        Assert.Equal("Spline is null (SceneObject 'Drawer')", Assert.Single(scene.Errors));
    }
}

public class PatternDrawerTests
{
    [Fact]
    public void Draws_one_line_per_position_movement()
    {
        using var scene = new KitTestScene();
        var so = new SceneObject("Patrol");
        so.SetActive(false);
        PatternMovementTests.AddMovement(so, Type.POSITION, 1f, new Vector3(0, 0, 0), new Vector3(5, 0, 0));
        // The delay sits between the two moves to show that it adds no line and does not upset
        // their order: the second child belongs to the third movement.
        PatternMovementTests.AddMovement(so, Type.DELAY, 1f);
        PatternMovementTests.AddMovement(so, Type.POSITION, 1f, new Vector3(5, 0, 0), new Vector3(5, 3, 0));
        var drawer = so.AddComponent<PatternDrawer>();
        drawer.m_lineCurve = AnimationCurve.Constant(0f, 1f, 0.1f);
        so.SetActive(true);
        scene.Host.Frame();

        Assert.Equal(2, so.transform.childCount);
        var first = so.transform.GetChild(0).sceneObject;
        var second = so.transform.GetChild(1).sceneObject;
        Assert.Equal("LineRender", first.name);
        Assert.Equal("LineRender", second.name);
        var line = second.GetComponent<LineRenderer>()!;
        Assert.Equal(2, line.positionCount);
        Assert.Equal(new Vector3(5, 0, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(5, 3, 0), line.GetPosition(1));
        // The width curve reaches generated lines, here the same 0.1 from end to end.
        Assert.Equal(0.1f, line.WidthAt(0.5f), 4);
    }

    [Fact]
    public void Template_lines_get_the_two_ends()
    {
        using var scene = new KitTestScene();
        var template = Template.Create("Rail");
        template.AddComponent<LineRenderer>();
        var so = new SceneObject("Patrol");
        so.SetActive(false);
        PatternMovementTests.AddMovement(so, Type.POSITION, 1f, new Vector3(1, 0, 0), new Vector3(2, 0, 0));
        so.AddComponent<PatternDrawer>().m_lineRenderTemplate = template;
        so.SetActive(true);
        scene.Host.Frame();
        var rail = so.transform.GetChild(0).sceneObject;
        Assert.Equal("Rail", rail.name);
        // Point 1 is the movement's end, written into the renderer that came with the template.
        Assert.Equal(new Vector3(2, 0, 0), rail.GetComponent<LineRenderer>()!.GetPosition(1));
    }
}
