using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Chiselwork.Desktop.Rendering;
using Chiselwork.Desktop.Scenes;
using Chiselwork.Engine;
using Raylib_cs;
using EngineColor = Chiselwork.Engine.Color;
using Material = Chiselwork.Engine.Material;

namespace Chiselwork.RenderBench;

// The desktop renderer's speed, in two parts, each in a real window (under Xvfb:
// xvfb-run -a -s "-screen 0 2600x1400x24" dotnet run --project bench/RenderBench -c Release):
// 1. Frame rate against raylib's own DrawCube, on the same 2,000 boxes seen by the same camera.
// 2. The game: one level played by the built-in player at 540x960 and at 1920x1080 (each in a
//    process of its own), our render time per stage of play against the same frames drawn naively.
// The last line is key=value. Options: [frames] [W H] for the boxes, --no-game, --game-only,
// --aa smooth|msaa (edge smoothing after drawing, or 4x multisampling; the game's by default),
// --shots DIR (pictures of what was measured).
public static class Program
{
    private const int Boxes = 2000;
    private static readonly string[] GameSizes = ["540x960", "1920x1080"];

    /// <summary>The antialiasing both parts draw with (the game's unless --aa says otherwise).</summary>
    internal static Antialiasing Antialiasing { get; private set; } = Chiselwork.Desktop.Platform.WindowLoop.FrameAntialiasing;

    /// <summary>The window flags both parts open their windows with (the game's, without vsync).</summary>
    internal static ConfigFlags WindowFlags => Chiselwork.Desktop.Platform.WindowLoop.WindowFlagFor(Antialiasing);

    public static int Main(string[] args)
    {
        var positional = new List<string>();
        bool game = true, boxes = true;
        string? gameRun = null, shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--no-game": game = false; break;
                case "--game-only": boxes = false; break;
                case "--game-run" when i + 1 < args.Length: gameRun = args[++i]; break;
                case "--shots" when i + 1 < args.Length: shots = args[++i]; break;
                case "--aa" when i + 1 < args.Length:
                    Antialiasing = args[++i] == "msaa" ? Antialiasing.Multisample : Antialiasing.EdgeSmoothing; break;
                default: positional.Add(args[i]); break;
            }
        }
        if (shots is not null) Directory.CreateDirectory(shots);
        if (gameRun is not null)
        {
            var (gw, gh) = ParseSize(gameRun);
            return GameRun.Run(gw, gh, shots is null ? null : Path.Combine(shots, $"game-{gameRun}.png"));
        }

        var results = new List<string>();
        if (boxes)
        {
            int frames = positional.Count > 0 && int.TryParse(positional[0], out int f) ? f : 300;
            int width = positional.Count > 2 && int.TryParse(positional[1], out int w) ? w : 540;
            int height = positional.Count > 2 && int.TryParse(positional[2], out int h) ? h : 960;
            if (RunBoxes(frames, width, height, shots, results) != 0) return 1;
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

    private static int RunBoxes(int frames, int width, int height, string? shots, List<string> results)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        Raylib.InitWindow(width, height, "Chiselwork render bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
        Raylib.SetTargetFPS(0);

        var cam = BuildScene(out var boxes);
        var rlCam = new Camera3D(cam.transform.position, cam.transform.position + cam.transform.forward, cam.transform.up, cam.fieldOfView, CameraProjection.Perspective);

        var textures = new TextureCache();
        var renderer = new SceneRenderer(textures);
        var smoothing = Antialiasing == Antialiasing.EdgeSmoothing ? new EdgeSmoothing() : null;
        Action lit = () => { smoothing?.Begin(width, height); renderer.Draw(width, height); smoothing?.End(renderer.DrawnArea, renderer.WindowClearColor); };
        double ours = Measure(frames, lit);
        if (shots is not null) Shot(lit, Path.Combine(shots, "boxes-lit.png"));
        // One box moving: its shadow must follow it every frame, as while chiseling.
        var mover = MeshRenderer.FindFirstObjectByType<MeshRenderer>()!.transform;
        int tick = 0;
        double oursMoving = Measure(frames, () =>
        {
            mover.position += new Vector3((tick++ & 1) == 0 ? 0.01f : -0.01f, 0f, 0f);
            lit();
        });
        var sun = Light.FindFirstObjectByType<Light>()!;
        sun.shadows = LightShadows.None;
        double oursNoShadow = Measure(frames, lit);
        Action cubes = () =>
        {
            Raylib.ClearBackground(new Raylib_cs.Color(143, 178, 219, 255));
            Raylib.BeginMode3D(rlCam);
            foreach (var (pos, size, color) in boxes) Raylib.DrawCube(pos, size, size, size, color);
            Raylib.EndMode3D();
        };
        double drawCube = Measure(frames, cubes);
        if (shots is not null) Shot(cubes, Path.Combine(shots, "boxes-drawcube.png"));
        smoothing?.Dispose();
        renderer.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();

        string msaa = Antialiasing == Antialiasing.Multisample ? "4x MSAA" : "edge smoothing";
        Console.WriteLine($"{Boxes} boxes at {width}x{height}, {frames} frames each, {msaa}");
        Console.WriteLine($"lit, soft shadows      {ours,8:F1} fps   ratio to DrawCube {ours / drawCube:F2}   (still: the depth map is kept)");
        Console.WriteLine($"  ... one box moving   {oursMoving,8:F1} fps   ratio to DrawCube {oursMoving / drawCube:F2}   (its shadow drawn each frame)");
        Console.WriteLine($"lit, no shadows        {oursNoShadow,8:F1} fps   ratio to DrawCube {oursNoShadow / drawCube:F2}");
        Console.WriteLine($"raylib DrawCube        {drawCube,8:F1} fps");
        results.Add(Invariant($"boxes: render_still_ratio={ours / drawCube:F3} render_moving_ratio={oursMoving / drawCube:F3} render_noshadow_ratio={oursNoShadow / drawCube:F3} drawcube_fps={drawCube:F1}"));
        return 0;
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
        psi.ArgumentList.Add(Antialiasing == Antialiasing.Multisample ? "msaa" : "smooth");
        if (shots is not null) { psi.ArgumentList.Add("--shots"); psi.ArgumentList.Add(shots); }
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

    private static double Measure(int frames, Action draw)
    {
        for (int i = 0; i < 30; i++) { Raylib.BeginDrawing(); draw(); Raylib.EndDrawing(); }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { Raylib.BeginDrawing(); draw(); Raylib.EndDrawing(); }
        return frames / sw.Elapsed.TotalSeconds;
    }

    private static Camera BuildScene(out List<(Vector3 pos, float size, Raylib_cs.Color color)> boxes)
    {
        var camObj = new SceneObject("cam") { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.backgroundColor = new EngineColor(0.56f, 0.70f, 0.86f);
        camObj.transform.position = new Vector3(0f, 2.5f, -9f);
        camObj.transform.LookAt(new Vector3(0f, 2f, 11f));
        var sunObj = new SceneObject("sun");
        var sun = sunObj.AddComponent<Light>();
        sun.shadows = LightShadows.Soft;
        sunObj.transform.rotation = Rotation.Euler(50f, -35f, 0f);

        var mesh = TestMeshes.Cube([]);
        var material = new Material(ShaderKind.Lit) { color = new EngineColor(0.8f, 0.7f, 0.6f) };
        material.SetFloat(Material.SmoothnessProperty, 0.3f);
        boxes = new();
        // A wall like the game's: 20 x 20 x 5 chunks of 0.45 units in front of the camera.
        int n = 0;
        for (int z = 0; z < 5 && n < Boxes; z++)
            for (int y = 0; y < 20 && n < Boxes; y++)
                for (int x = 0; x < 20 && n < Boxes; x++, n++)
                {
                    var so = new SceneObject("box");
                    so.AddComponent<MeshFilter>().mesh = mesh;
                    so.AddComponent<MeshRenderer>().sharedMaterial = material;
                    var pos = new Vector3(-4.5f + x * 0.47f, -3f + y * 0.5f, 10.5f + z * 0.5f);
                    so.transform.position = pos;
                    so.transform.localScale = new Vector3(0.45f);
                    boxes.Add((pos, 0.45f, new Raylib_cs.Color(204, 178, 153, 255)));
                }
        return cam;
    }
}
