/*
 * Checks a single PatternMovement: position, rotation, scale and spline runs, with loops,
 * reversal, phase offset, stopping and automatic start. Tests build the component with
 * AddMovement, change the fields they need, call Play and then step the host by fixed frame times,
 * so the expected place follows from elapsed time over duration. Components wake as soon as they
 * are added to an active object, so the test of automatic start keeps its objects inactive until
 * the fields are set.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVGameplay;
using Type = ZVGameplay.PatternMovement.TYPE;

namespace Chiselwork.Game.Tests.Kit;

public class PatternMovementTests
{
    /// <summary>
    /// The linear curve makes progress equal to elapsed time over duration, and with the default
    /// ends x runs from 0 to 10. PatternDrawerTests builds its movements here too.
    /// </summary>
    internal static PatternMovement AddMovement(SceneObject so, Type type, float duration, Vector3? from = null, Vector3? to = null)
    {
        var m = so.AddComponent<PatternMovement>();
        m.m_type = type;
        m.m_duration = duration;
        m.m_initial = from ?? Vector3.Zero;
        m.m_end = to ?? new Vector3(10, 0, 0);
        m.m_curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        return m;
    }

    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Position_moves_along_the_curve_and_reports_its_overshoot()
    {
        using var scene = new KitTestScene();
        var so = new SceneObject("Mover");
        var m = AddMovement(so, Type.POSITION, 2f);
        float? overshoot = null;
        m.Play(o => overshoot = o, 0f, 1f);

        // 60 frames of 1/60 s make one second of two, so half of the 10 units.
        scene.Host.RunFrames(60, 1f / 60f);
        SplineEvaluationTests.Near(new Vector3(5, 0, 0), so.transform.localPosition, 1e-3f);

        // 33 * 0.03 = 0.99 s more brings the timer to 1.99, just short of the end, so nothing may
        // be reported yet.
        scene.Host.RunFrames(33, 0.03f);
        Assert.True(m.IsPlaying);
        Assert.Null(overshoot);
        // The last step carries the timer from 1.99 to 2.01.
        scene.Host.Frame(0.02f);
        Assert.NotNull(overshoot);
        Near(0.01f, overshoot!.Value, 1e-4f);
        Assert.False(m.IsPlaying);
        SplineEvaluationTests.Near(new Vector3(10, 0, 0), so.transform.localPosition);
    }

    [Fact]
    public void Ping_pong_loop_runs_there_and_back_then_stops()
    {
        using var scene = new KitTestScene();
        var so = new SceneObject("Mover");
        var m = AddMovement(so, Type.POSITION, 2f);
        // One loop with ping-pong adds the way back: 2 s out and 2 s home make 4 s, and the
        // callback comes once, after the return.
        m.m_loops = 1;
        m.m_pingpong = true;
        int ends = 0;
        m.Play(_ => ends++, 0f, 1f);
        float farthest = 0f;
        // The 300 frames are a 5 s limit, so a movement that failed to stop fails the assertions
        // instead of hanging the test.
        for (int i = 0; i < 300 && m.IsPlaying; i++)
        {
            scene.Host.Frame(1f / 60f);
            farthest = MathF.Max(farthest, so.transform.localPosition.X);
        }
        Near(10f, farthest, 0.2f);
        Near(0f, so.transform.localPosition.X);
        Assert.Equal(1, ends);
        Near(4f, Time.time, 0.02f);
    }

    [Fact]
    public void Phase_offset_starts_part_way_and_ends_where_it_began()
    {
        using var scene = new KitTestScene();
        var so = new SceneObject("Mover");
        var m = AddMovement(so, Type.POSITION, 2f);
        // 0.5 of 2 s starts the run a quarter of the way, at x = 2.5. It reaches 10 after 1.5 s,
        // goes on from 0, stands at 0.5 by 1.6 s and ends at 2.5 after the full 2 s.
        m.m_initialTime = 0.5f;
        m.Play(null, 0f, 1f);
        var xs = new List<(float time, float x)>();
        for (int i = 0; i < 200 && m.IsPlaying; i++)
        {
            scene.Host.Frame(0.01f);
            xs.Add((Time.time, so.transform.localPosition.X));
        }
        Near(2.6f, xs[1].x, 0.01f);                            // a quarter of the way, just started
        Near(10f, xs.Max(p => p.x), 0.06f);                   // runs to the end
        Near(0.5f, xs.First(p => p.time >= 1.6f - 1e-4f).x, 0.06f); // continues from the start
        Near(2.5f, xs[^1].x, 0.01f);                          // and ends at the quarter point
        Near(2f, xs[^1].time, 0.011f);
    }

    /// <summary>
    /// At a quarter of the time the position move has its ends swapped and gives 10 - 10 * 0.25² =
    /// 9.375. The spline run reads the curve at 1 - 0.25 = 0.75 and gives 10 * 0.75² = 5.625.
    /// </summary>
    [Theory]
    [InlineData("a position move swaps its ends and eases in still", Type.POSITION, 10f - 10f * 0.25f * 0.25f)]
    [InlineData("a spline run evaluates the curve backwards and eases out", Type.SPLINE, 10f * 0.75f * 0.75f)]
    public void Reversed_passes_differ_by_kind(string because, Type type, float expectedX)
    {
        _ = because;
        using var scene = new KitTestScene();
        // Handles at the thirds make x grow evenly along the curve, so the curve's value times 10
        // is the expected x.
        var spline = scene.MakeStraightSpline(new[] { 0f, 10f });
        var so = new SceneObject("Mover");
        var m = AddMovement(so, type, 1f);
        m.m_spline = spline;
        m.m_reversed = true;
        // An ease-in curve: w = ratio squared.
        m.m_curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));
        m.Play(null, 0f, 1f);
        scene.Host.RunFrames(25, 0.01f);
        Near(expectedX, so.transform.localPosition.X, 0.02f);
    }

    [Fact]
    public void Rotation_and_scale_blend_between_their_values()
    {
        using var scene = new KitTestScene();
        var turner = new SceneObject("Turner");
        AddMovement(turner, Type.ROTATION, 1f, Vector3.Zero, new Vector3(0, 90, 0)).Play(null, 0f, 1f);
        var grower = new SceneObject("Grower");
        AddMovement(grower, Type.SCALE, 1f, Vector3.One, new Vector3(3, 3, 3)).Play(null, 0f, 1f);
        // Halfway through, 0 to 90 degrees stands at 45 and scale 1 to 3 at 2.
        scene.Host.RunFrames(50, 0.01f);
        Near(45f, turner.transform.localEulerAngles.Y, 0.1f);
        SplineEvaluationTests.Near(new Vector3(2, 2, 2), grower.transform.localScale, 1e-3f);
    }

    [Fact]
    public void Spline_run_faces_along_the_path_under_a_turned_parent()
    {
        using var scene = new KitTestScene();
        var spline = scene.MakeStraightSpline(new[] { 0f, 10f });
        var parent = new SceneObject("Turntable");
        // The turned parent tells local from world space: the spline's point becomes the local
        // position, and the facing is turned along with the parent.
        parent.transform.rotation = Rotation.Euler(0, 90, 0);
        var so = new SceneObject("Rider", parent.transform);
        var m = AddMovement(so, Type.SPLINE, 1f);
        m.m_spline = spline;
        m.m_orientateToSplineDirection = true;
        m.Play(null, 0f, 1f);
        scene.Host.RunFrames(30, 0.01f);
        // Local +x under a parent turned a quarter about y is world -z.
        SplineEvaluationTests.Near(new Vector3(0, 0, -1), so.transform.forward, 1e-3f);
        SplineEvaluationTests.Near(new Vector3(3, 0, 0), so.transform.localPosition, 1e-3f);
    }

    [Theory]
    [InlineData(Type.POSITION)]
    [InlineData(Type.SCALE)]
    [InlineData(Type.ROTATION)]
    [InlineData(Type.SPLINE)]
    public void Stop_with_reset_puts_the_object_back_at_the_start(Type type)
    {
        using var scene = new KitTestScene();
        // The spline starts at x = 2 rather than 0, so a reset to the path's start differs from a
        // reset to the origin.
        var spline = scene.MakeStraightSpline(new[] { 2f, 10f });
        var so = new SceneObject("Mover");
        var m = AddMovement(so, type, 1f, new Vector3(1, 1, 1), new Vector3(0, 90, 5));
        m.m_spline = spline;
        m.m_orientateToSplineDirection = true;
        // Loops are left over when Stop comes at 0.4 s, so the movement would go on if stopping
        // did not end them as well.
        m.m_loops = 3;
        m.Play(null, 0f, 1f);
        scene.Host.RunFrames(40, 0.01f);
        m.Stop(true);
        Assert.False(m.IsPlaying);
        var t = so.transform;
        switch (type)
        {
            case Type.POSITION: SplineEvaluationTests.Near(new Vector3(1, 1, 1), t.localPosition); break;
            case Type.SCALE: SplineEvaluationTests.Near(new Vector3(1, 1, 1), t.localScale); break;
            // Compared by angle, since two quaternions of opposite sign describe the same turn.
            case Type.ROTATION: Assert.True(Rotation.Angle(Rotation.Euler(1, 1, 1), t.localRotation) < 0.01f); break;
            case Type.SPLINE:
                SplineEvaluationTests.Near(new Vector3(2, 0, 0), t.localPosition);
                // The facing taken from the path is undone too, not only the position.
                Assert.Equal(Quaternion.Identity, t.localRotation);
                break;
        }
        // Stopped means stopped: no further movement.
        var before = t.localPosition;
        scene.Host.RunFrames(10, 0.01f);
        Assert.Equal(before, t.localPosition);
    }

    [Fact]
    public void Plays_by_itself_at_start_with_its_head_start_unless_a_pattern_drives_it()
    {
        using var scene = new KitTestScene();
        var alone = new SceneObject("Alone");
        alone.SetActive(false);
        var m = AddMovement(alone, Type.POSITION, 2f);
        m.m_playAtStart = true;
        // A head start of 1 s plus the 0.01 s frame is 1.01 of 2 s, which gives x = 5.05.
        m.m_timeOffset = 1f;
        m.m_loops = -1;
        alone.SetActive(true);

        var driven = new SceneObject("Driven");
        driven.SetActive(false);
        var d = AddMovement(driven, Type.POSITION, 2f);
        d.m_playAtStart = true;
        d.m_loops = 5;
        d.m_pingpong = true;
        d.m_timeOffset = 1f;
        // The Pattern is in place before the object wakes. The movement then does not start by
        // itself, and its loops, ping-pong and head start are cleared; m_playOnStart is off so
        // that the pattern does not start it either.
        var pattern = driven.AddComponent<Pattern>();
        pattern.m_playOnStart = false;
        driven.SetActive(true);

        scene.Host.Frame(0.01f);
        Near(5.05f, alone.transform.localPosition.X, 1e-3f);
        Assert.False(d.IsPlaying);
        Assert.Equal(0, d.Loops);
        Assert.False(d.m_pingpong);
        Assert.Equal(0f, d.m_timeOffset);
    }

    [Fact]
    public void Spline_run_without_a_spline_keeps_time_and_says_so_once()
    {
        using var scene = new KitTestScene();
        var so = new SceneObject("Mover");
        var m = AddMovement(so, Type.SPLINE, 0.5f);
        bool ended = false;
        m.Play(_ => ended = true, 0f, 1f);
        // 60 frames make 0.6 s, past the 0.5 s duration, so the end is still reported although
        // there is no path to follow.
        scene.Host.RunFrames(60, 0.01f);
        Assert.True(ended);
        Assert.Single(scene.Errors);
    }
}
