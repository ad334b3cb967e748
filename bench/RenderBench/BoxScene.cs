using System.Numerics;
using Chiselwork.Desktop.Rendering;
using Chiselwork.Desktop.Scenes;
using Chiselwork.Engine;
using Raylib_cs;
using EngineColor = Chiselwork.Engine.Color;
using Material = Chiselwork.Engine.Material;

namespace Chiselwork.RenderBench;

/// <summary>
/// 2,000 lit boxes in a wall like the game's, and the four ways the bench draws them: our renderer
/// with the scene still, with one box moving (its shadow must follow it every frame, as while
/// chiseling), without shadows, and raylib's DrawCube on the same boxes from the same camera.
/// </summary>
internal sealed class BoxScene : IDisposable
{
    public const int Count = 2000;

    private readonly int _width, _height;
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _renderer;
    private readonly EdgeSmoothing? _smoothing;
    private readonly Camera3D _rlCamera;
    private readonly List<(Vector3 Position, float Size, Raylib_cs.Color Color)> _boxes = new();
    private readonly Chiselwork.Engine.Transform _mover;
    private readonly Light _sun;
    private int _tick;

    public BoxScene(int width, int height)
    {
        _width = width;
        _height = height;
        var cam = Build(out _sun);
        _rlCamera = new Camera3D(cam.transform.position, cam.transform.position + cam.transform.forward, cam.transform.up, cam.fieldOfView, CameraProjection.Perspective);
        _renderer = new SceneRenderer(_textures);
        _smoothing = Program.Antialiasing == Antialiasing.EdgeSmoothing ? new EdgeSmoothing() : null;
        _mover = MeshRenderer.FindFirstObjectByType<MeshRenderer>()!.transform;
        Lit = DrawLit;
        LitMoving = DrawLitMoving;
        DrawCubes = DrawWithRaylib;
    }

    public Action Lit { get; }
    public Action LitMoving { get; }
    public Action DrawCubes { get; }

    /// <summary>Whether still boxes are drawn from merged meshes (the renderer's default) or as instances.</summary>
    public bool MergeStill { get => _renderer.MergeStill; set => _renderer.MergeStill = value; }

    public (int Draws, int Renderers) MergedLastFrame => _renderer.MergedLastFrame;

    /// <summary>Soft shadows on (as built) or off.</summary>
    public void SetShadows(bool on) => _sun.shadows = on ? LightShadows.Soft : LightShadows.None;

    /// <summary>When set, each frame's render stages are timed into it (see RenderStageTimes).</summary>
    public RenderStageTimes? StageTimes { get => _renderer.StageTimes; set => _renderer.StageTimes = value; }

    /// <summary>Milliseconds the last frame's edge smoothing took (to the end of its GPU work; only while stages are timed).</summary>
    public double SmoothingMs { get; private set; }

    private void DrawLit()
    {
        _smoothing?.Begin(_width, _height);
        _renderer.Draw(_width, _height);
        if (StageTimes is null)
        {
            _smoothing?.End(_renderer.DrawnArea, _renderer.EdgeArea, _renderer.WindowClearColor);
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _smoothing?.End(_renderer.DrawnArea, _renderer.EdgeArea, _renderer.WindowClearColor);
        GlExtras.Finish();
        SmoothingMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void DrawLitMoving()
    {
        _mover.position += new Vector3((_tick++ & 1) == 0 ? 0.01f : -0.01f, 0f, 0f);
        DrawLit();
    }

    private void DrawWithRaylib()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(143, 178, 219, 255));
        Raylib.BeginMode3D(_rlCamera);
        foreach (var (pos, size, color) in _boxes) Raylib.DrawCube(pos, size, size, size, color);
        Raylib.EndMode3D();
    }

    private Camera Build(out Light sun)
    {
        var camObj = new SceneObject("cam") { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.backgroundColor = new EngineColor(0.56f, 0.70f, 0.86f);
        camObj.transform.position = new Vector3(0f, 2.5f, -9f);
        camObj.transform.LookAt(new Vector3(0f, 2f, 11f));
        var sunObj = new SceneObject("sun");
        sun = sunObj.AddComponent<Light>();
        sun.shadows = LightShadows.Soft;
        sunObj.transform.rotation = Rotation.Euler(50f, -35f, 0f);

        var mesh = TestMeshes.Cube([]);
        var material = new Material(ShaderKind.Lit) { color = new EngineColor(0.8f, 0.7f, 0.6f) };
        material.SetFloat(Material.SmoothnessProperty, 0.3f);
        // A wall like the game's: 20 x 20 x 5 chunks of 0.45 units in front of the camera.
        int n = 0;
        for (int z = 0; z < 5 && n < Count; z++)
            for (int y = 0; y < 20 && n < Count; y++)
                for (int x = 0; x < 20 && n < Count; x++, n++)
                {
                    var so = new SceneObject("box");
                    so.AddComponent<MeshFilter>().mesh = mesh;
                    so.AddComponent<MeshRenderer>().sharedMaterial = material;
                    var pos = new Vector3(-4.5f + x * 0.47f, -3f + y * 0.5f, 10.5f + z * 0.5f);
                    so.transform.position = pos;
                    so.transform.localScale = new Vector3(0.45f);
                    _boxes.Add((pos, 0.45f, new Raylib_cs.Color(204, 178, 153, 255)));
                }
        return cam;
    }

    public void Dispose()
    {
        _smoothing?.Dispose();
        _renderer.Dispose();
        _textures.Dispose();
    }
}
