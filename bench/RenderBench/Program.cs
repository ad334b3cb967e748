using System.Diagnostics;
using System.Globalization;
using Chiselwork.Desktop.Rendering;
using Chiselwork.Engine;
using Raylib_cs;

namespace Chiselwork.RenderBench;

// The desktop renderer's speed, in two parts, each in a real window (under Xvfb:
// xvfb-run -a -s "-screen 0 2600x1400x24" dotnet run --project bench/RenderBench -c Release):
// 1. Frame rate against raylib's own DrawCube, on the same 2,000 boxes seen by the same camera.
// 2. The game: one level played by the built-in player at 540x960 and at 1920x1080 (each in a
//    process of its own), our render time per stage of play against the same frames drawn naively.
// The last line is key=value. Options: [frames] [W H] for the boxes, --no-game, --game-only,
// --aa smooth|msaa|none (edge smoothing after drawing, 4x multisampling, or no antialiasing; the
// game's by default), --shots DIR (pictures of what was measured), --case still|moving|noshadow|drawcube
// (only that case of the boxes, with the CPU time of all threads per frame: for profiling; --stages
// adds its frames taken apart by render stage; --alternate takes them apart with still boxes merged
// and as instances in turns), --no-merge (still boxes drawn as instances, not merged).
public static class Program
{
    private const int Boxes = BoxScene.Count;
    private static readonly string[] GameSizes = ["540x960", "1920x1080"];

    /// <summary>The antialiasing both parts draw with (the game's unless --aa says otherwise).</summary>
    internal static Antialiasing Antialiasing { get; private set; } = Chiselwork.Desktop.Platform.WindowLoop.FrameAntialiasing;

    /// <summary>The window flags both parts open their windows with (the game's, without vsync).</summary>
    internal static ConfigFlags WindowFlags => Chiselwork.Desktop.Platform.WindowLoop.WindowFlagFor(Antialiasing);

    public static int Main(string[] args)
    {
        var positional = new List<string>();
        bool game = true, boxes = true;
        string? gameRun = null, shots = null, boxCase = null;
        bool stages = false;
        bool merge = true, alternate = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--no-game": game = false; break;
                case "--game-only": boxes = false; break;
                case "--game-run" when i + 1 < args.Length: gameRun = args[++i]; break;
                case "--shots" when i + 1 < args.Length: shots = args[++i]; break;
                case "--case" when i + 1 < args.Length: boxCase = args[++i]; game = false; break;
                case "--stages": stages = true; break;
                case "--no-merge": merge = false; break;
                case "--alternate": alternate = true; break;
                case "--aa" when i + 1 < args.Length:
                    Antialiasing = args[++i] switch { "msaa" => Antialiasing.Multisample, "none" => Antialiasing.None, _ => Antialiasing.EdgeSmoothing };
                    break;
                default: positional.Add(args[i]); break;
            }
        }
        if (shots is not null) Directory.CreateDirectory(shots);
        if (gameRun is not null)
        {
            var (gw, gh) = ParseSize(gameRun);
            return GameRun.Run(gw, gh, shots is null ? null : Path.Combine(shots, $"game-{gameRun}.png"), merge);
        }

        var results = new List<string>();
        if (boxes)
        {
            int frames = positional.Count > 0 && int.TryParse(positional[0], out int f) ? f : 300;
            int width = positional.Count > 2 && int.TryParse(positional[1], out int w) ? w : 540;
            int height = positional.Count > 2 && int.TryParse(positional[2], out int h) ? h : 960;
            if (boxCase is not null) return RunBoxCase(boxCase, frames, width, height, stages, merge, alternate);
            if (RunBoxes(frames, width, height, shots, merge, results) != 0) return 1;
        }
        if (game)
        {
            foreach (var size in GameSizes)
            {
                string? line = RunChild(size, shots, args);
                if (line is null) return 1;
                results.Add(line);
            }
        }
        Console.WriteLine(Summary(results));
        return 0;
    }

    /// <summary>
    /// Rounds the box cases are measured in, each case in turn within a round: a slow moment of the
    /// machine then falls on neighbouring blocks of every case alike, and each ratio is the median of
    /// the rounds' own ratios (ours against DrawCube measured beside it).
    /// </summary>
    private const int Rounds = 5;

    private static int RunBoxes(int frames, int width, int height, string? shots, bool merge, List<string> results)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        if (!OpenWindow(width, height)) return 1;
        var scene = new BoxScene(width, height) { MergeStill = merge };
        if (shots is not null)
        {
            // Long enough for the still boxes to be merged; then the same frame drawn as instances, to compare.
            Measure(60, scene.Lit);
            string merged = Path.Combine(shots, "boxes-lit.png"), instanced = Path.Combine(shots, "boxes-lit-instanced.png");
            Shot(scene.Lit, merged);
            scene.MergeStill = false;
            Shot(scene.Lit, instanced);
            scene.MergeStill = merge;
            Console.WriteLine(PictureDifference(merged, instanced));
            Shot(scene.DrawCubes, Path.Combine(shots, "boxes-drawcube.png"));
        }
        var cases = new (Action Draw, bool Shadows)[] { (scene.Lit, true), (scene.LitMoving, true), (scene.Lit, false), (scene.DrawCubes, false) };
        const int DrawCube = 3;
        var fps = new double[cases.Length, Rounds];
        int block = Math.Max(1, frames / Rounds);
        for (int round = 0; round < Rounds; round++)
            for (int c = 0; c < cases.Length; c++)
            {
                scene.SetShadows(cases[c].Shadows);
                fps[c, round] = Measure(block, cases[c].Draw);
            }
        scene.Dispose();
        Raylib.CloseWindow();

        double Fps(int c) => Median(Enumerable.Range(0, Rounds).Select(r => fps[c, r]));
        double Ratio(int c) => Median(Enumerable.Range(0, Rounds).Select(r => fps[c, r] / fps[DrawCube, r]));
        double still = Ratio(0), moving = Ratio(1), noShadow = Ratio(2);
        Console.WriteLine($"{Boxes} boxes at {width}x{height}, {Rounds} rounds of {block} frames per case, {AntialiasingName} (fps: median of the rounds; ratios: median of each round's)");
        Console.WriteLine($"lit, soft shadows      {Fps(0),8:F1} fps   ratio to DrawCube {still:F2}   (still: the depth map is kept)");
        Console.WriteLine($"  ... one box moving   {Fps(1),8:F1} fps   ratio to DrawCube {moving:F2}   (its shadow drawn each frame)");
        Console.WriteLine($"lit, no shadows        {Fps(2),8:F1} fps   ratio to DrawCube {noShadow:F2}");
        Console.WriteLine($"raylib DrawCube        {Fps(DrawCube),8:F1} fps");
        results.Add(Invariant($"boxes: render_still_ratio={still:F3} render_moving_ratio={moving:F3} render_noshadow_ratio={noShadow:F3} drawcube_fps={Fps(DrawCube):F1}"));
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : 0.5 * (sorted[mid - 1] + sorted[mid]);
    }

    /// <summary>One case of the boxes alone, for profiling it: frame rate and the CPU time of every thread (the software rasterizer's included).</summary>
    private static int RunBoxCase(string name, int frames, int width, int height, bool stages, bool merge, bool alternate)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        if (!OpenWindow(width, height)) return 1;
        var scene = new BoxScene(width, height) { MergeStill = merge };
        Action? draw = name switch
        {
            "still" => scene.Lit,
            "moving" => scene.LitMoving,
            "noshadow" => scene.Lit,
            "drawcube" => scene.DrawCubes,
            _ => null,
        };
        if (draw is null)
        {
            Console.Error.WriteLine($"unknown case '{name}' (still, moving, noshadow, drawcube)");
            scene.Dispose();
            Raylib.CloseWindow();
            return 2;
        }
        if (name == "noshadow") scene.SetShadows(false);
        if (alternate && name != "drawcube")
        {
            // Merged and instanced in turns, in blocks of frames, in one process: the load of the machine falls on both alike.
            for (int round = 0; round < 8; round++)
                foreach (bool on in new[] { true, false })
                {
                    scene.MergeStill = on;
                    Console.Write(on ? "merged:    " : "instanced: ");
                    PrintStages(scene, draw, frames / 8);
                }
            scene.MergeStill = merge;
        }
        else if (stages && name != "drawcube") PrintStages(scene, draw, frames);
        var self = Process.GetCurrentProcess();
        var cpuBefore = self.TotalProcessorTime;
        double fps = Measure(frames, draw);
        self.Refresh();
        double cpuPerFrame = (self.TotalProcessorTime - cpuBefore).TotalMilliseconds / (frames + WarmupFrames);
        scene.Dispose();
        Raylib.CloseWindow();
        Console.WriteLine(Invariant($"{name} at {width}x{height}, {AntialiasingName}: {fps:F1} fps ({1000 / fps:F2} ms), CPU {cpuPerFrame:F2} ms per frame"));
        return 0;
    }

    /// <summary>The case's frames taken apart: p50 of each render stage, of edge smoothing and of handing the frame to the window.</summary>
    private static void PrintStages(BoxScene scene, Action draw, int frames)
    {
        var times = new RenderStageTimes(CpuClock.ThreadMs);
        scene.StageTimes = times;
        var lists = new List<double>[RenderStageTimes.StageCount + 2];
        var thread = new List<double>[RenderStageTimes.StageCount];
        for (int i = 0; i < thread.Length; i++) thread[i] = new();
        for (int i = 0; i < lists.Length; i++) lists[i] = new();
        for (int f = 0; f < WarmupFrames + frames; f++)
        {
            Raylib.BeginDrawing();
            draw();
            long start = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            double present = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (f < WarmupFrames) continue;
            for (int i = 0; i < RenderStageTimes.StageCount; i++)
            {
                lists[i].Add(times[(RenderStage)i]);
                thread[i].Add(times.ThreadMilliseconds((RenderStage)i));
            }
            lists[RenderStageTimes.StageCount].Add(scene.SmoothingMs);
            lists[RenderStageTimes.StageCount + 1].Add(present);
        }
        scene.StageTimes = null;
        var line = new System.Text.StringBuilder("stages (ms p50):");
        for (int i = 0; i < lists.Length; i++)
        {
            string label = i < RenderStageTimes.StageCount ? ((RenderStage)i).ToString() : i == RenderStageTimes.StageCount ? "EdgeSmoothing" : "Present";
            lists[i].Sort();
            line.Append(Invariant($" {label} {lists[i][lists[i].Count / 2]:F2}"));
        }
        line.Append("; the drawing thread's own CPU:");
        for (int i = 0; i < thread.Length; i++)
        {
            thread[i].Sort();
            line.Append(Invariant($" {(RenderStage)i} {thread[i][thread[i].Count / 2]:F2}"));
        }
        Console.WriteLine(line.ToString());
        Console.WriteLine($"merged: {scene.MergedLastFrame.Draws} draws for {scene.MergedLastFrame.Renderers} boxes");
    }

    private static string AntialiasingName => Antialiasing switch
    {
        Antialiasing.Multisample => "4x MSAA",
        Antialiasing.None => "no antialiasing",
        _ => "edge smoothing",
    };

    private static bool OpenWindow(int width, int height)
    {
        Chiselwork.Desktop.Platform.NativeHeap.KeepFramesMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        Raylib.InitWindow(width, height, "Chiselwork render bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return false; }
        Raylib.SetTargetFPS(0);
        return true;
    }

    /// <summary>Runs one game size in a child process (a fresh engine and window), echoing its report; returns its key=value line.</summary>
    private static string? RunChild(string size, string? shots, string[] args)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        psi.ArgumentList.Add("--game-run");
        psi.ArgumentList.Add(size);
        psi.ArgumentList.Add("--aa");
        psi.ArgumentList.Add(Antialiasing switch { Antialiasing.Multisample => "msaa", Antialiasing.None => "none", _ => "smooth" });
        if (shots is not null) { psi.ArgumentList.Add("--shots"); psi.ArgumentList.Add(shots); }
        if (args.Contains("--no-merge")) psi.ArgumentList.Add("--no-merge");
        using var child = Process.Start(psi)!;
        string? last = null;
        while (child.StandardOutput.ReadLine() is string line)
        {
            if (line.StartsWith("game_", StringComparison.Ordinal)) last = line;
            else Console.WriteLine(line);
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || last is null) { Console.Error.WriteLine($"the game run at {size} failed (exit {child.ExitCode})"); return null; }
        return last;
    }

    /// <summary>The last line: every figure of the parts, and the game's figures as the issue names them.</summary>
    private static string Summary(List<string> results)
    {
        var values = new Dictionary<string, string>();
        var order = new List<string>();
        foreach (var r in results)
        {
            int colon = r.IndexOf(':');
            string prefix = r[..colon];
            foreach (var pair in r[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=');
                string key = prefix == "boxes" ? kv[0] : $"{prefix}_{kv[0]}";
                values[key] = kv[1];
                order.Add(key);
            }
        }
        var keys = new List<string>();
        foreach (var k in new[] { "render_still_ratio", "render_moving_ratio", "render_noshadow_ratio" })
            if (values.TryGetValue(k, out var v)) keys.Add($"{k}={v}");
        double worst = double.NaN;
        foreach (var size in GameSizes)
        {
            if (!values.TryGetValue($"game_{size}_vs_naive_p50", out var ratio)) continue;
            double r = double.Parse(ratio, CultureInfo.InvariantCulture);
            worst = double.IsNaN(worst) ? r : Math.Max(worst, r);
        }
        if (!double.IsNaN(worst)) keys.Add(Invariant($"game_vs_naive_p50={worst:F3}"));
        foreach (var size in GameSizes)
            if (values.TryGetValue($"game_{size}_render_p99_ms", out var p99)) keys.Add($"game_render_p99_ms_{size}={p99}");
        foreach (var k in order)
            if (!k.StartsWith("render_", StringComparison.Ordinal) && !k.EndsWith("render_p99_ms", StringComparison.Ordinal)) keys.Add($"{k}={values[k]}");
        return string.Join(' ', keys);
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static (int, int) ParseSize(string s)
    {
        var parts = s.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static void Shot(Action draw, string path)
    {
        Raylib.BeginDrawing();
        draw();
        Chiselwork.Desktop.Platform.ScreenCapture.SaveFrame(path);
        Raylib.EndDrawing();
    }

    /// <summary>How two pictures of the same size differ: the largest difference of a channel, and how many pixels differ at all.</summary>
    private static string PictureDifference(string a, string b)
    {
        var one = Raylib.LoadImage(a);
        var two = Raylib.LoadImage(b);
        try
        {
            if (one.Width != two.Width || one.Height != two.Height) return $"pictures {a} and {b} differ in size";
            int largest = 0, pixels = 0, beyondOne = 0, lx = 0, ly = 0;
            for (int y = 0; y < one.Height; y++)
                for (int x = 0; x < one.Width; x++)
                {
                    var p = Raylib.GetImageColor(one, x, y);
                    var q = Raylib.GetImageColor(two, x, y);
                    int d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Abs(p.B - q.B));
                    if (d > 0) pixels++;
                    if (d > 1) beyondOne++;
                    if (d > largest) (largest, lx, ly) = (d, x, y);
                }
            return Invariant($"merged against instanced boxes: {pixels} of {one.Width * one.Height} pixels differ, {beyondOne} by more than 1/255, the most by {largest}/255 (at {lx}, {ly})");
        }
        finally
        {
            Raylib.UnloadImage(one);
            Raylib.UnloadImage(two);
        }
    }

    private const int WarmupFrames = 30;

    private static double Measure(int frames, Action draw)
    {
        for (int i = 0; i < WarmupFrames; i++) { Raylib.BeginDrawing(); draw(); Raylib.EndDrawing(); }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { Raylib.BeginDrawing(); draw(); Raylib.EndDrawing(); }
        return frames / sw.Elapsed.TotalSeconds;
    }
}
