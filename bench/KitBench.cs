/*
 * Times three steady workloads in one EngineHost and appends each figure to the caller's list as
 * label, value and unit. Run first calls GetPoint on the loop from MakeLoop, then fills the host
 * with pattern objects and spline riders built through AddMove, and last adds ranked players to
 * that same host. Nothing is removed between the stages, so the ranking frames also carry the
 * movement load. Each frame stage runs some frames before its clock and allocation counter start.
 */
using System.Diagnostics;
using System.Numerics;
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Bench;

// The kit's motion paths and ranking in steady play: spline evaluation, a frame of many objects on
// patterns and splines, and a frame in which a ranking of many participants is sorted again.
internal static class KitBench
{
    public static void Run(bool quick, List<(string, double, string)> results)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false, Seed = 5 });
        var spline = MakeLoop();

        int evaluations = quick ? 200_000 : 2_000_000;
        var sink = Vector3.Zero;
        var sw = Stopwatch.StartNew();
        // The parameter runs from 0 to just under 1. Summing into sink, which is tested at the end
        // of the method, gives the results a use, so the loop cannot be dropped as dead code.
        for (int i = 0; i < evaluations; i++) sink += spline.GetPoint(i / (float)evaluations);
        sw.Stop();
        results.Add(("spline GetPoint, spread over 8 curves", sw.Elapsed.TotalMilliseconds * 1e6 / evaluations, "ns"));

        // 500 patterns of three movements and 500 riders on the spline.
        for (int i = 0; i < 500; i++)
        {
            var so = new SceneObject("patterned" + i);
            // The object stays inactive until its components are added and their fields set, so
            // that activation meets the finished settings.
            so.SetActive(false);
            AddMove(so, PatternMovement.TYPE.POSITION, 0.7f + i % 5 * 0.1f, null);
            AddMove(so, PatternMovement.TYPE.ROTATION, 0.5f, null);
            AddMove(so, PatternMovement.TYPE.SCALE, 0.9f, null);
            so.AddComponent<Pattern>().m_pingpong = i % 2 == 0;
            so.SetActive(true);

            var rider = new SceneObject("rider" + i);
            rider.SetActive(false);
            var run = AddMove(rider, PatternMovement.TYPE.SPLINE, 5f, spline);
            run.m_loops = -1;
            run.m_playAtStart = true;
            run.m_orientateToSplineDirection = true;
            // Offsets run from 0 to 4.99 against a duration of 5, which spreads the riders over
            // the loop.
            run.m_timeOffset = i * 0.01f;
            rider.SetActive(true);
        }
        host.RunFrames(120);
        int frames = quick ? 300 : 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        host.RunFrames(frames);
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        results.Add(("frame with 1500 pattern and 500 spline movements", sw.Elapsed.TotalMilliseconds / frames, "ms"));
        results.Add(("  allocated per frame", (after - before) / (double)frames, "bytes"));

        var players = new List<RankedPlayer>();
        for (int i = 0; i < 200; i++)
        {
            var p = new SceneObject("ranked" + i).AddComponent<RankedPlayer>();
            p.Init(RandomAINameManager.GetRandomNameRestricted(), i == 0);
            players.Add(p);
        }
        host.RunFrames(10);
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int f = 0; f < frames; f++)
        {
            // A different player scores each frame, in turn, with 0 to 6 points: frame 203 gives
            // player 3 no points, since 203 % 7 is 0.
            players[f % players.Count].AddPoints(f % 7);
            host.Frame();
        }
        sw.Stop();
        after = GC.GetAllocatedBytesForCurrentThread();
        results.Add(("frame re-sorting a ranking of 200 (with the above)", sw.Elapsed.TotalMilliseconds / frames, "ms"));
        results.Add(("  allocated per frame", (after - before) / (double)frames, "bytes"));
        if (sink.X == float.MinValue) Console.WriteLine(sink);
    }

    private static Spline MakeLoop()
    {
        var so = new SceneObject("bench loop");
        so.SetActive(false);
        var spline = so.AddComponent<Spline>();
        var points = new List<Vector3>();
        // Eight cubic curves that share their end points need 8 * 3 + 1 = 25 points, and the nine
        // modes below are one per curve end. Changing the 24 means changing that array too. Points
        // 0 and 24 coincide apart from rounding, which closes the loop.
        for (int i = 0; i <= 24; i++)
        {
            float a = i / 24f * MathF.PI * 2f;
            points.Add(new Vector3(MathF.Cos(a) * (3f + i % 3), 0f, MathF.Sin(a) * 3f));
        }
        spline.m_points = points;
        spline.m_modes = new Spline.BezierControlPointMode[9];
        spline.m_distributedEvaluation = true;
        so.SetActive(true);
        return spline;
    }

    private static PatternMovement AddMove(SceneObject so, PatternMovement.TYPE type, float duration, Spline? spline)
    {
        var m = so.AddComponent<PatternMovement>();
        m.m_type = type;
        m.m_duration = duration;
        m.m_end = new Vector3(2f, 1f, 3f);
        m.m_curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        m.m_spline = spline;
        return m;
    }
}
