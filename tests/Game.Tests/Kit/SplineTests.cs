/*
 * Tests Spline, a chain of cubic Bezier curves, in two classes: one evaluates points, velocities,
 * lengths and nearest points, the other edits control points, modes, loops and anchors. Control
 * points lie in one list in which neighbouring curves share an anchor, so n curves have 3n + 1
 * points, with anchors at indices 0, 3, 6 and so on, and n + 1 modes. Many tests start from Reset,
 * which gives one straight curve with points at x = 1, 2, 3 and 4, so that x = 1 + 3t and expected
 * values can be worked out by hand.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVGameplay;
using Mode = ZVGameplay.Spline.BezierControlPointMode;

namespace Chiselwork.Game.Tests.Kit;

public class SplineEvaluationTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis. A NaN
    /// coordinate makes the comparison false and fails the test. It is internal because the editing
    /// and placer tests use it too.
    /// </summary>
    internal static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The expected x is 1 + 3t with t held between 0 and 1: t = 0.5 gives 2.5, while 1.7 counts as
    /// 1 and gives 4.
    /// </summary>
    [Theory]
    [InlineData("start", 0f, 1f)]
    [InlineData("middle", 0.5f, 2.5f)]
    [InlineData("end", 1f, 4f)]
    [InlineData("past the end gives the last anchor", 1.7f, 4f)]
    [InlineData("before the start gives the first anchor", -0.3f, 1f)]
    public void ResetSpline_runs_along_X(string because, float t, float x)
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.Reset();
        Assert.Equal(4, spline.ControlPointCount);
        Assert.Equal(1, spline.CurveCount);
        _ = because;
        Near(new Vector3(x, 0, 0), spline.GetPoint(t));
    }

    [Fact]
    public void Two_curves_meet_at_the_middle_without_spreading()
    {
        using var scene = new KitTestScene();
        var spline = scene.MakeStraightSpline(new[] { 0f, 3f, 4f });
        Assert.Equal(2, spline.CurveCount);
        // Without spreading each curve takes an equal part of t, so t = 0.5 is the shared anchor
        // at x = 3, although three quarters of the length lies before it.
        Near(spline.GetControlPoint(3), spline.GetPoint(0.5f));
    }

    [Fact]
    public void Spreading_gives_each_curve_its_share_of_the_length()
    {
        using var scene = new KitTestScene();
        // The first curve is three times as long as the second.
        var spline = scene.MakeStraightSpline(new[] { 0f, 3f, 4f }, distributed: true);
        // Each share is the curve's length over the total, 3/4 and 1/4. Within a curve, t is then
        // measured against its share: 0.5 / 0.75 is two thirds, and two thirds of 3 units is x =
        // 2.
        Assert.Equal(0.75f, spline.m_segmentDistribution[0], 3);
        Assert.Equal(0.25f, spline.m_segmentDistribution[1], 3);
        // t = 0.5 falls in the first curve at two thirds of its parameter.
        Near(new Vector3(2f, 0, 0), spline.GetPoint(0.5f), 1e-3f);
        // On this straight chain spreading makes the motion uniform in length.
        foreach (float t in new[] { 0.1f, 0.3f, 0.6f, 0.8f, 0.99f })
            Near(new Vector3(4f * t, 0, 0), spline.GetPoint(t), 2e-3f);
    }

    /// <summary>
    /// In the first case the shares add up to 0.9, below t = 0.95, so the result is the end of the
    /// last curve. In the second, t = 0.8 lies 0.05 into the last share of 0.25, a fifth of the way
    /// from x = 3 to x = 4. Dividing by the zero share on the way there would give NaN.
    /// </summary>
    [Theory]
    [InlineData("shares summing below t", new[] { 0.5f, 0.4f }, 0.95f, 4f)]
    [InlineData("a zero share in the middle is passed over", new[] { 0.75f, 0f, 0.25f }, 0.8f, 3.2f)]
    public void Spreading_past_the_shares_ends_on_the_last_curve(string because, float[] shares, float t, float expectedX)
    {
        using var scene = new KitTestScene();
        var spline = scene.MakeStraightSpline(shares.Length == 2 ? new[] { 0f, 3f, 4f } : new[] { 0f, 3f, 3f, 4f }, distributed: true);
        // The shares worked out while building are replaced by hand, and GetPoint uses them as
        // they stand. Fresh shares would put t = 0.95 at x = 3.8 and not at 4.
        spline.m_segmentDistribution = shares;
        var p = spline.GetPoint(t);
        Assert.False(float.IsNaN(p.X), because);
        Near(new Vector3(expectedX, 0, 0), p);
    }

    [Fact]
    public void Zero_length_chain_gets_equal_shares()
    {
        using var scene = new KitTestScene();
        // Seven points at the origin make two curves with a total length of zero, so shares cannot
        // come from dividing by the total; each curve gets one half.
        var spline = scene.MakeSpline(new Vector3[7], distributed: true);
        Assert.Equal(new[] { 0.5f, 0.5f }, spline.m_segmentDistribution);
        Near(Vector3.Zero, spline.GetPoint(0.3f));
    }

    /// <summary>
    /// An accuracy of 2 would give a step of 0.5, which is cut to 0.2, and 5000 would give 0.0002,
    /// which is raised to 0.001. Zero and negative accuracies take the largest step and do not
    /// divide by zero or step backwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(-5f, 0.2f)]
    [InlineData(2f, 0.2f)]
    [InlineData(100f, 0.01f)]
    [InlineData(5000f, 0.001f)]
    public void AccuracyToStepSize_is_one_over_the_accuracy_between_a_fifth_and_a_thousandth(float accuracy, float step)
    {
        Assert.Equal(step, Spline.AccuracyToStepSize(accuracy), 6);
    }

    /// <summary>
    /// The length is 3 times the distance between the two parameters. Their order does not matter,
    /// and values outside 0 to 1 are first brought into that range, so -1 to 2 measures the whole
    /// spline.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 3f)]
    [InlineData(0f, 0.5f, 1.5f)]
    [InlineData(0.5f, 0f, 1.5f)]
    [InlineData(-1f, 2f, 3f)]
    [InlineData(0.4f, 0.4f, 0f)]
    public void Length_of_a_straight_spline(float from, float to, float length)
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.Reset();
        Assert.Equal(length, spline.GetLengthApproximately(from, to, 100f), 3);
    }

    [Fact]
    public void Length_of_a_quarter_circle()
    {
        using var scene = new KitTestScene();
        const float k = 0.5522847f; // handle length of the usual cubic approximation of a circle
        // The arc is about 1.571 long, while the straight line between its ends is 1.414 and the
        // path through its control points about 1.738, so neither shortcut would pass.
        var spline = scene.MakeSpline(new[] { new Vector3(1, 0, 0), new Vector3(1, k, 0), new Vector3(k, 1, 0), new Vector3(0, 1, 0) });
        Assert.Equal(MathF.PI / 2f, spline.GetLengthApproximately(0f, 1f, 100f), 3);
    }

    [Fact]
    public void Closest_point_without_accuracy_samples_fifths_below_one()
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.Reset();
        // The end of the spline is never sampled: the nearest sample to it is t = 0.8.
        var p = spline.FindClosestPoint(new Vector3(4f, 0f, 0f), out float t, 0f);
        Assert.Equal(0.8f, t, 5);
        Near(new Vector3(3.4f, 0, 0), p);

        // The y offset does not change which point of a line along x is nearest, so t is (2.05 -
        // 1) / 3 = 0.35.
        spline.FindClosestPoint(new Vector3(2.05f, 1f, 0f), out t, 100f);
        Assert.Equal(0.35f, t, 3);
    }

    [Fact]
    public void World_space_spline_converts_points_both_ways()
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.Reset();
        spline.m_isInWorldSpace = true;
        spline.transform.position = new Vector3(0, 10, 0);
        spline.transform.rotation = Rotation.Euler(0, 90, 0);
        // The quarter turn about y takes +x to -z, so the stored point (1, 0, 0) becomes (0, 0,
        // -1) and is then moved up by 10. The velocity below is turned in the same way but not
        // moved, as it is a direction.
        Near(new Vector3(0, 10, -1), spline.GetPoint(0f));
        Near(new Vector3(0, 0, -3), spline.GetVelocity(0.5f));

        // In world space SetControlPoint takes a world position but GetControlPoint returns the
        // stored local one. Taking off the position leaves (0, 2, -4), and turning back gives (4,
        // 2, 0).
        spline.SetControlPoint(3, new Vector3(0, 12, -4));
        Near(new Vector3(4, 2, 0), spline.GetControlPoint(3));
        Near(new Vector3(0, 12, -4), spline.GetPoint(1f));
    }

    [Fact]
    public void Velocity_is_the_derivative_wherever_the_spline_stands()
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.Reset();
        spline.transform.localPosition = new Vector3(5, 0, 0);
        // The object's offset of 5 must not show up in the velocity. The second check uses t = 2,
        // which counts as the end of the spline, where the velocity is still 3 along x.
        Near(new Vector3(3, 0, 0), spline.GetVelocity(0.5f));
        Near(new Vector3(3, 0, 0), spline.GetVelocity(2f));
    }

    [Fact]
    public void Too_few_points_is_reported_once_and_does_not_throw()
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("short").AddComponent<Spline>();
        // One point cannot form a curve, which needs four. GetPoint then falls back to that point
        // and GetVelocity to zero, and the three calls together leave a single error.
        spline.m_points = new List<Vector3> { new(1, 2, 3) };
        Near(new Vector3(1, 2, 3), spline.GetPoint(0.5f));
        Assert.Equal(Vector3.Zero, spline.GetVelocity(0.5f));
        spline.GetPoint(0.7f);
        Assert.Single(scene.Errors);
    }
}

/// <summary>
/// Covers the rules that tie control points together. The handles on either side of an anchor share
/// its mode, so points 2, 3 and 4 all answer to the second mode, and changing one of them may move
/// another.
/// </summary>
public class SplineEditingTests
{
    private static void Near(Vector3 expected, Vector3 actual) => SplineEvaluationTests.Near(expected, actual);

    // Two curves: anchors at x = 0, 3, 6 with their handles one unit either side.
    private static Spline TwoCurves(KitTestScene scene, Mode middleMode)
    {
        // The end anchors are Free, so only the middle mode can move a point that a test did not
        // set itself.
        return scene.MakeSpline(new[]
        {
            new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0),
            new Vector3(3, 0, 0),
            new Vector3(4, 0, 0), new Vector3(5, 0, 0), new Vector3(6, 0, 0),
        }, new[] { Mode.Free, middleMode, Mode.Free });
    }

    [Fact]
    public void Moving_an_anchor_drags_both_handles()
    {
        using var scene = new KitTestScene();
        var spline = TwoCurves(scene, Mode.Free);
        // The anchor moves by (0, 1, 0) and its handles, points 2 and 4, move by the same amount.
        // Point 1 belongs to the first anchor and stays.
        spline.SetControlPoint(3, new Vector3(3, 1, 0));
        Near(new Vector3(2, 1, 0), spline.GetControlPoint(2));
        Near(new Vector3(4, 1, 0), spline.GetControlPoint(4));
        Near(new Vector3(1, 0, 0), spline.GetControlPoint(1));
    }

    /// <summary>
    /// The moved handle ends up at (-2, -2) from the anchor at x = 3. Mirrored puts the other at
    /// (+2, +2), which is (5, 2). Aligned keeps that direction but the handle's own length of 1, so
    /// it moves about 0.707 on each axis.
    /// </summary>
    [Theory]
    [InlineData(Mode.Mirrored, 5f, 2f)]   // the opposite handle at the mirror position
    [InlineData(Mode.Aligned, 3f + 0.70710677f, 0.70710677f)] // same line, its own length (1)
    [InlineData(Mode.Free, 4f, 0f)]
    public void Moving_a_handle_enforces_the_anchor_mode(Mode mode, float x, float y)
    {
        using var scene = new KitTestScene();
        var spline = TwoCurves(scene, mode);
        spline.SetControlPoint(2, new Vector3(1, -2, 0));
        Near(new Vector3(x, y, 0), spline.GetControlPoint(4));
        Near(new Vector3(1, -2, 0), spline.GetControlPoint(2));
    }

    [Fact]
    public void Setting_a_mode_brings_the_other_handle_in_line()
    {
        using var scene = new KitTestScene();
        var spline = TwoCurves(scene, Mode.Free);
        spline.SetControlPoint(4, new Vector3(3, 2, 0));
        spline.SetControlPointMode(4, Mode.Mirrored);
        Assert.Equal(Mode.Mirrored, spline.GetControlPointMode(2));
        // Point 4 is the one named, so it stays and point 2 is mirrored onto it.
        Near(new Vector3(3, -2, 0), spline.GetControlPoint(2));
    }

    [Fact]
    public void Open_chain_ends_are_never_enforced()
    {
        using var scene = new KitTestScene();
        var spline = scene.MakeSpline(new[] { new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0), new Vector3(3, 0, 0) },
            new[] { Mode.Mirrored, Mode.Mirrored });
        // An end anchor of an open chain has a handle on one side only, so there is nothing to
        // mirror or align, whatever its mode says.
        spline.SetControlPoint(1, new Vector3(0, 5, 0));
        spline.SetControlPointMode(2, Mode.Aligned);
        Near(new Vector3(0, 5, 0), spline.GetControlPoint(1));
        Near(new Vector3(2, 1, 0), spline.GetControlPoint(2));
    }

    [Fact]
    public void Aligned_handle_on_its_anchor_leaves_the_other_in_place()
    {
        using var scene = new KitTestScene();
        var spline = TwoCurves(scene, Mode.Aligned);
        // A handle lying on its anchor gives no direction to align with, so the opposite handle
        // keeps its place.
        spline.SetControlPoint(2, new Vector3(3, 0, 0));
        Near(new Vector3(4, 0, 0), spline.GetControlPoint(4));
    }

    [Fact]
    public void Closing_a_loop_pulls_the_last_anchor_onto_the_first()
    {
        using var scene = new KitTestScene();
        var spline = scene.MakeSpline(new[]
        {
            new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0),
            new Vector3(3, 0, 0),
            new Vector3(2, -1, 0), new Vector3(1, -1, 0), new Vector3(0.5f, 0, 0),
        }, new[] { Mode.Mirrored, Mode.Free, Mode.Free });
        // Closing copies the first anchor's position and mode to the last one. Point 5 is not
        // dragged along, as it would be by SetControlPoint; it stays at (1, -1, 0), and point 1 is
        // the one that moves.
        spline.Loop = true;
        Assert.True(spline.Loop);
        Near(Vector3.Zero, spline.GetControlPoint(6));
        Assert.Equal(Mode.Mirrored, spline.GetControlPointMode(6));
        // The first anchor is mirrored across the joint: point 1 mirrors point 5.
        Near(new Vector3(1, -1, 0), spline.GetControlPoint(5));
        Near(new Vector3(-1, 1, 0), spline.GetControlPoint(1));

        // Moving the first anchor moves the last and the handles on both sides of the joint.
        spline.SetControlPoint(0, new Vector3(0, 2, 0));
        Near(new Vector3(0, 2, 0), spline.GetControlPoint(6));
        Near(new Vector3(-1, 3, 0), spline.GetControlPoint(1));
        Near(new Vector3(1, 1, 0), spline.GetControlPoint(5));

        // Moving the last anchor moves the first.
        spline.SetControlPoint(6, new Vector3(0, 0, 0));
        Near(Vector3.Zero, spline.GetControlPoint(0));
        Near(new Vector3(-1, 1, 0), spline.GetControlPoint(1));
        Near(new Vector3(1, -1, 0), spline.GetControlPoint(5));

        // Setting the first mode sets the last.
        spline.SetControlPointMode(0, Mode.Aligned);
        Assert.Equal(Mode.Aligned, spline.m_modes[2]);
    }

    [Fact]
    public void Closing_a_world_space_loop_keeps_the_stored_first_point()
    {
        using var scene = new KitTestScene();
        var spline = scene.MakeSpline(new[]
        {
            new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0), new Vector3(3, 0, 0),
        });
        spline.m_isInWorldSpace = true;
        spline.transform.position = new Vector3(10, 0, 0);
        // The first point is stored in local space. Sending it through the world-to-local
        // conversion while closing would shift it by -10 along x.
        spline.Loop = true;
        Near(Vector3.Zero, spline.GetControlPoint(0));
        Near(Vector3.Zero, spline.GetControlPoint(3));
    }

    [Fact]
    public void Inserting_an_anchor_splits_the_curve_between_its_anchors()
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.Reset();
        spline.AddPointAtIndex(1);
        Assert.Equal(7, spline.ControlPointCount);
        Assert.Equal(3, spline.m_modes.Length);
        // Three points go in between the old handles: an anchor halfway from 1 to 4, at 2.5, with
        // handles one unit either side. The old handles stay at 2 and 3, so x does not rise
        // steadily.
        var expected = new[] { 1f, 2f, 1.5f, 2.5f, 3.5f, 3f, 4f };
        for (int i = 0; i < expected.Length; i++) Near(new Vector3(expected[i], 0, 0), spline.GetControlPoint(i));
    }

    /// <summary>
    /// The index counts anchors, not control points, and the new anchor goes before the one named.
    /// With a single curve only 1 has a curve on that side to split.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Inserting_at_the_first_anchor_or_beyond_the_end_does_nothing(int anchor)
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.Reset();
        spline.AddPointAtIndex(anchor);
        Assert.Equal(4, spline.ControlPointCount);
        Assert.Equal(2, spline.m_modes.Length);
    }

    [Fact]
    public void Inserting_into_a_loop_keeps_it_closed()
    {
        using var scene = new KitTestScene();
        var spline = scene.MakeSpline(new[]
        {
            new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0),
            new Vector3(3, 0, 0),
            new Vector3(2, -1, 0), new Vector3(1, -1, 0), new Vector3(0, 0, 0),
        }, new[] { Mode.Mirrored, Mode.Mirrored, Mode.Mirrored });
        spline.Loop = true;
        // Anchor 2 is the closing anchor, so the split falls in the last curve. The new points
        // take indices 5 to 7, and the closing anchor moves from 6 to 9.
        spline.AddPointAtIndex(2);
        Assert.Equal(10, spline.ControlPointCount);
        Assert.Equal(4, spline.m_modes.Length);
        Near(spline.GetControlPoint(0), spline.GetControlPoint(9));
        Assert.Equal(spline.m_modes[0], spline.m_modes[3]);
        // The inserted anchor sits halfway between anchors 1 and 2 with mirrored handles.
        Near(new Vector3(1.5f, 0, 0), spline.GetControlPoint(6));
        var a = spline.GetControlPoint(5) - spline.GetControlPoint(6);
        var b = spline.GetControlPoint(7) - spline.GetControlPoint(6);
        Near(-a, b);
    }

    [Fact]
    public void InitSpline_only_fills_an_empty_spline()
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.InitSpline();
        Assert.Equal(4, spline.ControlPointCount);
        spline.SetControlPoint(0, new Vector3(9, 9, 9));
        // The spline has points now, so this second call must not put the default ones back over
        // the edited point.
        spline.InitSpline();
        Near(new Vector3(9, 9, 9), spline.GetControlPoint(0));
    }
}
