using System.Diagnostics;
using System.Numerics;
using Chiselwork.Desktop.Rendering;
using Chiselwork.Desktop.Scenes;
using Chiselwork.Engine;
using Raylib_cs;
using EngineColor = Chiselwork.Engine.Color;
using Material = Chiselwork.Engine.Material;

namespace Chiselwork.RenderBench;

// Frame rate of the desktop renderer against raylib's own DrawCube, on the same 2,000 boxes seen by
// the same camera. Run it in a window (under Xvfb: xvfb-run -a dotnet run --project bench/RenderBench -c Release).
public static class Program
{
    private const int Boxes = 2000;

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 300;
        int width = args.Length > 2 && int.TryParse(args[1], out int w) ? w : 540;
        int height = args.Length > 2 && int.TryParse(args[2], out int h) ? h : 960;
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Chiselwork render bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
        Raylib.SetTargetFPS(0);

        var cam = BuildScene(out var boxes);
        var rlCam = new Camera3D(cam.transform.position, cam.transform.position + cam.transform.forward, cam.transform.up, cam.fieldOfView, CameraProjection.Perspective);

        var textures = new TextureCache();
        var renderer = new SceneRenderer(textures);
        double ours = Measure(frames, () => renderer.Draw(width, height));
        // One box moving: the light's depth map is drawn again every frame, as while chiseling.
        var mover = MeshRenderer.FindFirstObjectByType<MeshRenderer>()!.transform;
        int tick = 0;
        double oursMoving = Measure(frames, () =>
        {
            mover.position += new Vector3((tick++ & 1) == 0 ? 0.01f : -0.01f, 0f, 0f);
            renderer.Draw(width, height);
        });
        var sun = Light.FindFirstObjectByType<Light>()!;
        sun.shadows = LightShadows.None;
        double oursNoShadow = Measure(frames, () => renderer.Draw(width, height));
        double drawCube = Measure(frames, () =>
        {
            Raylib.ClearBackground(new Raylib_cs.Color(143, 178, 219, 255));
            Raylib.BeginMode3D(rlCam);
            foreach (var (pos, size, color) in boxes) Raylib.DrawCube(pos, size, size, size, color);
            Raylib.EndMode3D();
        });
        renderer.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();

        Console.WriteLine($"{Boxes} boxes at {width}x{height}, {frames} frames each");
        Console.WriteLine($"lit, soft shadows      {ours,8:F1} fps   ratio to DrawCube {ours / drawCube:F2}   (still: the depth map is kept)");
        Console.WriteLine($"  ... one box moving   {oursMoving,8:F1} fps   ratio to DrawCube {oursMoving / drawCube:F2}   (depth map redrawn each frame)");
        Console.WriteLine($"lit, no shadows        {oursNoShadow,8:F1} fps   ratio to DrawCube {oursNoShadow / drawCube:F2}");
        Console.WriteLine($"raylib DrawCube        {drawCube,8:F1} fps");
        return 0;
    }

    private static double Measure(int frames, Action draw)
    {
        for (int i = 0; i < 10; i++) { Raylib.BeginDrawing(); draw(); Raylib.EndDrawing(); }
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
