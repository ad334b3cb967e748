using System.Diagnostics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVUserInterface;
using Chiselwork.Game.Autoplay;

namespace Chiselwork.Bench;

/// <summary>
/// The game benchmark: boots the real first scene headless, plays the largest authored level and
/// two others with the built-in player on a 60 fps clock, replays each smash in a bare physics world
/// beside it, and smashes walls of 500 to 4,000 pieces for the cost curve.
/// </summary>
internal static class GameBench
{
    private const int SEED = 20261223;
    private const int MAX_LEVEL_FRAMES = 60 * 90;
    private static readonly int[] CURVE_PIECES = { 500, 1000, 2000, 4000 };
    private const int LARGEST_WALL_SMASHES = 3;

    /// <param name="curvePieces">When above 0, the cost curve smashes only a wall of this many pieces.</param>
    public static int Run(bool quick, string? jsonPath, bool curveOnly = false, bool profile = false, int curvePieces = 0)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "chiselwork-bench-" + Guid.NewGuid().ToString("N"));
        var all = new Figures();
        all.Add("machine", $"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        all.Add("quick", quick);
        try
        {
            var levels = new List<LevelRun>();
            double bootMs, bootWarmMs;
            int defaultThreshold;
            List<Figures> curve;
            LevelRun? warmUp = null;
            using (var host = Boot(dataDir, out bootMs))
            {
                defaultThreshold = Physics.multithreadThreshold;
                all.Add("boot_ms", bootMs);
                if (!curveOnly) warmUp = PlayLevels(host, quick, levels, profile);
            }
            if (warmUp is not null) all.Add("warm_up_level", warmUp.ToFigures());
            using (Boot(dataDir + "-warm", out bootWarmMs)) { }
            all.Add("boot_warm_ms", bootWarmMs);
            all.Add("physics_multithread_threshold", defaultThreshold);
            var levelFigures = new List<Figures>();
            foreach (var l in levels) levelFigures.Add(l.ToFigures());
            all.Add("levels", levelFigures);

            curve = new List<Figures>();
            var curveRuns = new List<LevelRun>();
            // Single-threaded physics, and the engine's own threading when it differs.
            var modes = new List<int> { int.MaxValue };
            if (!quick && defaultThreshold != int.MaxValue) modes.Add(defaultThreshold);
            foreach (int threshold in modes)
            {
                using var host = Boot(dataDir + "-curve" + threshold, out _);
                Physics.multithreadThreshold = threshold;
                int authored = LevelManager.Instance.m_levelObjects.Count;
                var sizes = curvePieces > 0 ? new[] { curvePieces } : CURVE_PIECES;
                foreach (int pieces in sizes)
                {
                    // The largest wall's ratio to the bare world is a headline figure, and a single smash
                    // of it swings with one or two heavy steps on a busy machine: it is smashed again and
                    // the figures take the median run.
                    int smashes = pieces == sizes[^1] ? LARGEST_WALL_SMASHES : 1;
                    for (int k = 0; k < smashes; k++) curve.Add(SmashWall(host, pieces, threshold, authored, profile ? curveRuns : null));
                }
            }
            all.Add("cost_curve", curve);

            Report.Print(all, levels, curve, bootMs, bootWarmMs, warmUp);
            if (profile)
            {
                Console.WriteLine();
                Console.WriteLine("frame profiles (the levels' figures above include the profiler's own cost)");
                foreach (var l in levels)
                {
                    Console.WriteLine($"level {l.Index} '{l.Name}'");
                    foreach (var (stage, p) in l.Profiles!) ProfileReport.Print(stage[2..], p);
                    foreach (var (ms, p) in l.SlowChiselFrames) ProfileReport.Print($"a slow chiseling frame, {ms:0.00} ms", p);
                    foreach (var (bytes, p) in l.AllocatingChiselFrames) ProfileReport.Print($"a steady chiseling frame that allocated {bytes} B", p);
                }
                foreach (var l in curveRuns)
                {
                    Console.WriteLine($"cost curve, {l.Pieces} pieces");
                    if (l.Profiles!.TryGetValue("3 smash", out var smash)) ProfileReport.Print("smash", smash);
                    foreach (var (ms, p) in l.SlowSmashFrames) ProfileReport.Print($"a slow smash frame, {ms:0.00} ms", p);
                }
            }
            if (jsonPath is not null)
            {
                File.WriteAllText(jsonPath, all.ToJson());
                Console.WriteLine($"figures written to {jsonPath}");
            }
            Console.WriteLine(Report.KeyLine(levels, curve, bootMs));
            return 0;
        }
        finally
        {
            foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), Path.GetFileName(dataDir) + "*"))
                try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>A fresh host with the first scene loaded, run until the start screen has drawn its first frame.</summary>
    private static EngineHost Boot(string dataDir, out double ms)
    {
        long t0 = Stopwatch.GetTimestamp();
        var host = new EngineHost(new EngineHostOptions { DataPath = dataDir, LogToConsole = false, Seed = SEED });
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        for (int i = 0; i < 600; i++)
        {
            host.Frame(FrameClock.DT);
            if (EngineObject.FindFirstObjectByType<StartScreen>() is { isActiveAndEnabled: true }) break;
        }
        ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return host;
    }

    // Returns the warm-up level's run (see WarmUp).
    private static LevelRun PlayLevels(EngineHost host, bool quick, List<LevelRun> runs, bool profile)
    {
        var manager = LevelManager.Instance;
        int authored = manager.m_levelObjects.Count;
        var sizes = new int[authored];
        for (int i = 0; i < authored; i++) sizes[i] = PiecesOf(manager.m_levelObjects[i]);
        int largest = 0;
        for (int i = 1; i < authored; i++) if (sizes[i] > sizes[largest]) largest = i;
        var order = new List<int> { largest };
        if (!quick)
        {
            if (largest != 0) order.Add(0); else if (authored > 1) order.Add(1);
            int middle = authored / 2;
            while (order.Contains(middle) && order.Count < authored) middle = (middle + 1) % authored;
            if (!order.Contains(middle)) order.Add(middle);
        }

        var clock = new FrameClock(host);
        var player = new SceneObject("BenchPlayer");
        player.KeepAcrossLoads();
        player.AddComponent<AutoPlayer>();
        var warmUp = WarmUp(clock, order, authored);
        foreach (int index in order)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var run = LevelRun.Load(clock, index);
            if (profile) run.Profiles = new();
            if (player.GetComponent<AutoPlayer>() is null) player.AddComponent<AutoPlayer>();
            run.Play(MAX_LEVEL_FRAMES);
            runs.Add(run);
            if (!run.Completed) Console.Error.WriteLine($"level {run.Name} was not completed within {MAX_LEVEL_FRAMES} frames");
        }
        clock.Recorder.Dispose();
        return warmUp;
    }

    // A player's frames run on code the runtime has optimized within a second or so of the session;
    // the headless clock gets through a whole level in a fraction of a second, before that. So one
    // level the figures leave out is played first, and the runtime's background compiler is given a
    // moment to finish.
    private static LevelRun WarmUp(FrameClock clock, List<int> measured, int authored)
    {
        int index = Enumerable.Range(0, authored).FirstOrDefault(i => !measured.Contains(i), measured[0]);
        var run = LevelRun.Load(clock, index);
        run.Play(MAX_LEVEL_FRAMES);
        Thread.Sleep(WARM_UP_SETTLE_MS);
        return run;
    }

    private const int WARM_UP_SETTLE_MS = 1000;

    // Pieces a level template's wall is built of: its chunk placements and its sections' chunks.
    private static int PiecesOf(SceneObject template)
    {
        var wall = template.GetComponent<Level>()?.m_wallChunk;
        if (wall is null) return 0;
        int n = wall.m_chunkPositions.Count * (wall.m_chunkTemplate?.m_shatterChunks.Length ?? 0);
        foreach (var section in wall.m_wallSections)
        {
            if (section is null) continue;
            for (int k = 0; k < section.transform.childCount; k++)
                n += section.transform.GetChild(k).sceneObject.GetComponent<DestructibleChunk>()?.m_shatterChunks.Length ?? 0;
        }
        return n;
    }

    // One wall of the cost curve: loaded as a level, left to stand for a moment, then the real hammer.
    private static Figures SmashWall(EngineHost host, int pieces, int threshold, int authored, List<LevelRun>? profiled)
    {
        var manager = LevelManager.Instance;
        int largest = 0;
        for (int i = 1; i < authored; i++)
            if (PiecesOf(manager.m_levelObjects[i]) > PiecesOf(manager.m_levelObjects[largest])) largest = i;
        var source = manager.m_levelObjects[largest].GetComponent<Level>()!;
        manager.m_levelObjects.Add(CostCurve.WallLevel(source, pieces));
        int index = manager.m_levelObjects.Count - 1;

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var clock = new FrameClock(host);
        var run = LevelRun.Load(clock, index);
        if (profiled is not null)
        {
            run.Profiles = new();
            profiled.Add(run);
        }
        run.Play(SmashWindow.FRAMES * 3, (r, stageFrames) =>
        {
            if (r.IsWaiting && stageFrames == 20) LevelManager.Instance.StartHammerSmash();
            if (r.InHammerStage && stageFrames == 10) LevelManager.Instance.CurrentHammer?.SwingHammer();
            return r.Smash is null || !r.Smash.Done;
        });
        clock.Recorder.Dispose();
        var f = new Figures()
            .Add("pieces", run.Pieces)
            .Add("threads", threshold == int.MaxValue ? "single" : $"multi at {threshold}+ dynamic bodies")
            .Add("level_load_ms", run.LoadMs)
            .Add("standing_wall", run.Waiting.ToFigures(true));
        if (run.Smash is not null) f.Add("smash", run.Smash.ToFigures());
        return f;
    }
}
