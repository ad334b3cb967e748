using System.Diagnostics;
using Chiselwork.Desktop;
using Chiselwork.Desktop.Rendering;
using Chiselwork.Desktop.UI;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using Raylib_cs;
using Chiselwork.Game.Autoplay;

namespace Chiselwork.RenderBench;

/// <summary>
/// One level of the real game played by the built-in player in a window of one size: each frame is
/// drawn naively first and then by the game's renderer over it (so what the window shows is the
/// game's picture), each timed to the end of its GPU work. Frames are timed by the stage of play
/// they belong to. Prints one line per stage and a last key=value line.
/// </summary>
internal static class GameRun
{
    private const float FrameSeconds = 1f / 30f;
    private const int MaxFrames = 6000;
    private const int WarmupFrames = 20;

    /// <summary>Whether the level's wall has been worked out (its surfaces are built over the level's first frames).</summary>
    private static bool WallWorkedOut() =>
        global::LevelManager.Instance?.ActiveLevel?.m_wallChunk?.GetComponent<WallBurial>() is not { IsWorkedOut: false };

    private static string s_stage = "start";
    // Frames of the "opening" stage: the first three seconds of chiseling.
    private const int OpeningFrames = 90;
    private static int s_openingFrames;

    public static int Run(int width, int height, string? screenshot, bool mergeStill = true)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), $"chiselwork-renderbench-{Environment.ProcessId}");
        Directory.CreateDirectory(dataDir);
        try { return Play(width, height, dataDir, screenshot, mergeStill); }
        finally { try { Directory.Delete(dataDir, true); } catch (IOException) { } }
    }

    private static int Play(int width, int height, string dataDir, string? screenshot, bool mergeStill)
    {
        using var host = new EngineHost(new EngineHostOptions { DataPath = dataDir, Seed = 7, ScreenWidth = width, ScreenHeight = height, LogToConsole = false });
        SceneCatalog.RegisterAll();
        Chiselwork.Desktop.Platform.NativeHeap.KeepFramesMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Program.WindowFlags);
        Raylib.InitWindow(width, height, "Chiselwork render bench (game)");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
        Raylib.SetTargetFPS(0);
        Display.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var textures = new TextureCache();
        var renderer = new SceneRenderer(textures) { MergeStill = mergeStill };
        var naive = new NaiveRenderer();
        var smoothing = Program.Antialiasing == Antialiasing.EdgeSmoothing ? new EdgeSmoothing() : null;
        var fonts = FontSet.Load();
        TextMetrics.measurer = fonts;
        var ui = new UiRenderer(fonts, textures);
        // The level's first seconds of chiseling apart from the rest: its wall is new, pieces fly off
        // its whole face at once, and its colliders are still coming in.
        GameplayEvents.GameStarted += () => { s_stage = "opening"; s_openingFrames = 0; };
        GameplayEvents.HammerStageStarted += () => s_stage = "smash";
        GameplayEvents.PolishStageStarted += () => s_stage = "polish";
        GameplayEvents.LevelComplete += () => s_stage = "complete";
        SceneManager.LoadScene(SceneCatalog.Resolve("main")!);
        PlayDrivers.Attach(autoplay: true, levels: 1, shots: false);

        var stageTimes = new RenderStageTimes(CpuClock.ThreadMs);
        // Render stages of the frames taken apart, per stage of play (the last column: all of them).
        var perStage = new Dictionary<string, List<double>[]>();
        var ours = new Dictionary<string, List<double>>();
        var plain = new Dictionary<string, List<double>>();
        var order = new List<string>();
        var census = new Dictionary<string, string>();
        // Each stage's last frame: the still renderers drawn from merged meshes, in how many draws.
        var merged = new Dictionary<string, (int Draws, int Renderers)>();
        // CPU time of every thread (software OpenGL's too) per frame, and of the drawing thread alone.
        var oursCpu = new List<double>();
        var plainCpu = new List<double>();
        var oursMain = new List<double>();
        long bytes = 0;
        string? stageOfLastFrame = null;
        int stageFrames = 0;
        int measured = 0;
        var sw = new Stopwatch();
        int frame = 0;
        for (; frame < MaxFrames && !Application.quitRequested && !Raylib.WindowShouldClose(); frame++)
        {
            host.Frame(FrameSeconds);
            if (s_stage == "opening" && ++s_openingFrames > OpeningFrames) s_stage = "chisel";
            // Every other frame is taken apart by stage (which costs it the overlap of the stages);
            // the others give the totals.
            bool byStage = (frame & 1) == 1;
            renderer.StageTimes = byStage ? stageTimes : null;
            Raylib.BeginDrawing();
            GlExtras.Finish();
            double cpu0 = CpuClock.ProcessMs();
            sw.Restart();
            naive.Draw(width, height);
            GlExtras.Finish();
            double naiveMs = sw.Elapsed.TotalMilliseconds;
            double cpu1 = CpuClock.ProcessMs(), main1 = CpuClock.ThreadMs();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            smoothing?.Begin(width, height);
            renderer.Draw(width, height);
            GlExtras.Finish();
            double oursMs = sw.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            sw.Restart();
            smoothing?.End(renderer.DrawnArea, renderer.EdgeArea, renderer.WindowClearColor);
            GlExtras.Finish();
            double smoothMs = sw.Elapsed.TotalMilliseconds;
            oursMs += smoothMs;
            double cpu2 = CpuClock.ProcessMs(), main2 = CpuClock.ThreadMs();
            ui.Draw(width, height);
            textures.EndFrame();
            // Pictures along the way: the same frames in every run (the game's clock is fixed here).
            if (screenshot is not null && frame % 100 == 50)
                Chiselwork.Desktop.Platform.ScreenCapture.SaveFrame(Path.ChangeExtension(screenshot, null) + $"-frame{frame:D4}-{s_stage}.png");
            Raylib.EndDrawing();
            if (frame < WarmupFrames) continue;
            // Steady play, every frame of it: not the frames that upload a level's meshes, nor those
            // while its wall is still being worked out a chunk at a time, nor a stage's first two (its
            // tool comes into sight and is uploaded: the rag at the polishing's start, once).
            if (s_stage != stageOfLastFrame) { stageOfLastFrame = s_stage; stageFrames = 0; }
            if (s_stage is "chisel" or "polish" && ++stageFrames > 2 && WallWorkedOut()) { bytes += allocated; measured++; }
            merged[s_stage] = renderer.MergedLastFrame;
            if (byStage)
            {
                foreach (var key in new[] { s_stage, "all" })
                {
                    if (!perStage.TryGetValue(key, out var lists))
                    {
                        lists = new List<double>[2 * RenderStageTimes.StageCount + 1];
                        for (int i = 0; i < lists.Length; i++) lists[i] = new();
                        perStage[key] = lists;
                    }
                    for (int i = 0; i < RenderStageTimes.StageCount; i++)
                    {
                        lists[i].Add(stageTimes[(RenderStage)i]);
                        lists[RenderStageTimes.StageCount + 1 + i].Add(stageTimes.ThreadMilliseconds((RenderStage)i));
                    }
                    lists[RenderStageTimes.StageCount].Add(smoothMs);
                }
                continue;
            }
            if (!ours.ContainsKey(s_stage)) { ours[s_stage] = new(); plain[s_stage] = new(); order.Add(s_stage); census[s_stage] = SceneCensus.Take(); }
            ours[s_stage].Add(oursMs);
            plain[s_stage].Add(naiveMs);
            oursCpu.Add(cpu2 - cpu1);
            plainCpu.Add(cpu1 - cpu0);
            oursMain.Add(main2 - main1);
        }
        if (screenshot is not null)
        {
            Raylib.BeginDrawing();
            smoothing?.Begin(width, height);
            renderer.Draw(width, height);
            smoothing?.End(renderer.DrawnArea, renderer.EdgeArea, renderer.WindowClearColor);
            ui.Draw(width, height);
            Chiselwork.Desktop.Platform.ScreenCapture.SaveFrame(screenshot);
            Raylib.EndDrawing();
        }
        ui.Dispose();
        TextMetrics.measurer = ApproximateTextMeasurer.Instance;
        fonts.Dispose();
        naive.Dispose();
        smoothing?.Dispose();
        var held = renderer.MergedInUse;
        renderer.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();

        var allOurs = new List<double>();
        var allPlain = new List<double>();
        string size = $"{width}x{height}";
        Console.WriteLine($"game at {size}: {frame} frames, level {(Application.quitRequested ? "completed" : "not completed")}, {(smoothing is null ? "4x MSAA" : "edge smoothing")}");
        Console.WriteLine($"  {"stage",-9} {"frames",6}   {"ours p50",9} {"p99",7}   {"naive p50",9} {"p99",7}   ratio p50");
        foreach (var stage in order)
        {
            var o = ours[stage]; var p = plain[stage];
            allOurs.AddRange(o); allPlain.AddRange(p);
            Console.WriteLine($"  {stage,-9} {o.Count,6}   {Percentile(o, 50),9:F2} {Percentile(o, 99),7:F2}   {Percentile(p, 50),9:F2} {Percentile(p, 99),7:F2}   {Percentile(o, 50) / Percentile(p, 50),9:F2}");
        }
        double o50 = Percentile(allOurs, 50), o99 = Percentile(allOurs, 99), p50 = Percentile(allPlain, 50), p99 = Percentile(allPlain, 99);
        Console.WriteLine($"  {"all",-9} {allOurs.Count,6}   {o50,9:F2} {o99,7:F2}   {p50,9:F2} {p99,7:F2}   {o50 / p50,9:F2}   (ms; renderer allocations in steady play {(measured > 0 ? bytes / (double)measured : 0):F0} B/frame)");
        double c50 = Percentile(oursCpu, 50), n50 = Percentile(plainCpu, 50);
        Console.WriteLine($"  CPU time per frame (all threads, ms p50): ours {c50:F2} (drawing thread {Percentile(oursMain, 50):F2}), naive {n50:F2}, ratio {c50 / n50:F2}");
        Console.WriteLine($"  shadows: {renderer.ShadowCounts}");
        Console.WriteLine("  scene at the start of each stage:");
        foreach (var stage in order) Console.WriteLine($"    {stage,-9} {census[stage]}");
        Console.WriteLine("  still renderers drawn merged at the end of each stage: " + string.Join(", ",
            order.Select(stage => merged.TryGetValue(stage, out var m) ? $"{stage} {m.Renderers} in {m.Draws} draws" : $"{stage} none")));
        Console.WriteLine($"  merged batches at the end: {held.Batches}, of {held.Members} renderers");
        var columns = new List<string>();
        foreach (var stage in order) if (perStage.ContainsKey(stage)) columns.Add(stage);
        columns.Add("all");
        Console.WriteLine("  render stages by stage of play (ms, p50 / p99):");
        var header = new System.Text.StringBuilder($"    {"",-13}");
        foreach (var c in columns) header.Append($" {c,15}");
        Console.WriteLine(header);
        for (int i = 0; i <= RenderStageTimes.StageCount; i++)
        {
            if (i == RenderStageTimes.StageCount && smoothing is null) break;
            var line = new System.Text.StringBuilder($"    {(i < RenderStageTimes.StageCount ? ((RenderStage)i).ToString() : "EdgeSmoothing"),-13}");
            foreach (var c in columns)
            {
                var values = perStage.TryGetValue(c, out var lists) ? lists[i] : new List<double>();
                line.Append($" {Percentile(values, 50),7:F2} {Percentile(values, 99),7:F2}");
            }
            Console.WriteLine(line);
        }
        Console.WriteLine("  of which the drawing thread's own CPU time (ms, p50):");
        for (int i = 0; i < RenderStageTimes.StageCount; i++)
        {
            var line = new System.Text.StringBuilder($"    {((RenderStage)i).ToString(),-13}");
            foreach (var c in columns)
            {
                var values = perStage.TryGetValue(c, out var lists) ? lists[RenderStageTimes.StageCount + 1 + i] : new List<double>();
                line.Append($" {Percentile(values, 50),15:F2}");
            }
            Console.WriteLine(line);
        }
        Console.WriteLine($"game_{size}: render_p50_ms={o50:F2} render_p99_ms={o99:F2} naive_p50_ms={p50:F2} naive_p99_ms={p99:F2} vs_naive_p50={o50 / p50:F3} cpu_vs_naive_p50={c50 / n50:F3} bytes_per_frame={(measured > 0 ? bytes / measured : 0)} completed={(Application.quitRequested ? 1 : 0)}");
        return 0;
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
