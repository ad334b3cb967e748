using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// Draws the engine's 3D scene: the light's shadow map once a frame, then every enabled camera in
/// depth order into its viewport with its clear colour, opaque meshes near to far, blended ones
/// far to near, then line ribbons and particles.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    internal static readonly Vector3 SkyAmbient = new(0.42f, 0.44f, 0.50f);
    internal static readonly Vector3 GroundAmbient = new(0.22f, 0.20f, 0.19f);
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly MeshCache _meshes = new(new GlMeshUploader());
    private readonly TextureCache _textures;
    /// <summary>
    /// Bands of distance the opaque pass is cut into (see DrawBatcher.Build): pieces of one look are
    /// spread through the whole wall, and without bands the far ones of the first look drawn are
    /// shaded before the near ones of the next look cover them. Four took most of the gain.
    /// </summary>
    private const int OpaqueDepthBands = 4;
    private readonly LitPrograms _programs = new();
    // The camera being drawn: its pass number (programs get its frame-wide values on first use in it).
    private int _cameraPass;
    private Matrix4x4 _viewProj;
    private Matrix4x4 _worldFromWindow;
    private Vector3 _camPos;
    private readonly GlProgram _depth = new(Shaders.DepthVertex, Shaders.DepthFragment, "shadow depth");
    private readonly Material _missingMaterial = new(ShaderKind.Unlit, "Missing") { color = new Color(1f, 0f, 1f, 1f) };
    private readonly List<Camera> _cameras = new();
    private readonly DrawBatcher _opaque = new();
    private readonly DrawBatcher _transparent = new();
    private readonly InstanceBuffer _opaqueInstances = new();
    private readonly InstanceBuffer _transparentInstances = new();
    private readonly MaterialLook _look = new();
    // When the last smoothness seen may be lit per vertex (see LitPerVertexBySize), in this frame's light.
    private float _perVertexSmoothness = float.NaN;
    private PerVertexLight _perVertex;
    // The texture a material without one is drawn with (read once a frame).
    private uint _plainTexture;
    private readonly List<LineRenderer> _lines = new();
    private readonly RendererStates _states = new();
    private readonly StaticBatches _statics = new(new GlMergedMeshBuffers());
    private readonly ViewStamps _viewStamps = new();

    private Vector3 _lightDir;
    private Vector3 _lightColor;
    private bool _shadowsOn;
    private float _shadowStrength;
    private bool _softShadows;
    private Matrix4x4 _lightViewProj;
    private float _normalOffset;
    private float _shadowDepthScale;
    private bool _warnedNoLight;
    private Color _windowClearColor;
    private bool _windowClearPending;
    private bool _windowFresh;
    private readonly ViewCover _viewCover = new();

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
    }

    /// <summary>Meshes held on the GPU (for statistics).</summary>
    public int MeshesOnGpu => _meshes.Count;

    /// <summary>The window pixels the cameras drew last frame (bottom-left origin; empty when none did).</summary>
    public Platform.PixelRect DrawnArea { get; private set; }

    /// <summary>
    /// The part of <see cref="DrawnArea"/> where last frame's surfaces can have edges (window pixels,
    /// bottom-left origin): what edge smoothing needs to look at. A flat backdrop over the whole
    /// view is left out.
    /// </summary>
    public Platform.PixelRect EdgeArea => _edgeArea.Rect;
    private EdgeArea _edgeArea = new();

    /// <summary>The colour the window was cleared to last frame (what lies outside <see cref="DrawnArea"/>).</summary>
    public Color WindowClearColor => _windowClearColor;

    /// <summary>Whether still renderers are drawn from merged meshes (on by default; off to compare with instancing alone).</summary>
    public bool MergeStill { get => _statics.Enabled; set => _statics.Enabled = value; }

    /// <summary>The main view's merged draws last frame, and the renderers they stood for (for statistics).</summary>
    public (int Draws, int Renderers) MergedLastFrame => (_statics.MergedDraws, _statics.MergedRenderers);

    /// <summary>Merged batches with members, and their members (for statistics).</summary>
    public (int Batches, int Members) MergedInUse => _statics.InUse;

    /// <summary>When set, each frame's time per stage is written here (for benchmarks; it makes frames slower).</summary>
    public RenderStageTimes? StageTimes { get; set; }

    public void Draw(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        var registry = RenderRegistry.Current;
        registry.GetCamerasInDrawOrder(_cameras);
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _meshes.EndFrame();
            return;
        }
        StageTimes?.Begin();
        _states.BeginFrame();
        _plainTexture = Rlgl.GetTextureIdDefault();
        ResolveLight(registry);
        _shadowsOn = RenderShadowMap(registry);
        StageTimes?.End(RenderStage.Shadows);
        BeginWindowClear(_cameras);
        DrawnArea = default;
        _edgeArea.Clear();
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], i, registry, screenWidth, screenHeight);
        // No camera drew or cleared anything: the window still shows its background.
        if (_windowClearPending) ClearWindow(screenWidth, screenHeight, colour: true);

        // Back to what raylib's 2D drawing expects.
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        _meshes.EndFrame();
    }

    /// <summary>
    /// Every pixel of the window is cleared, not only the cameras' viewports: a camera that leaves part
    /// of the window uncovered would otherwise show what was drawn there on earlier frames (the UI of
    /// another screen, a burst sprite). The colour is the background of the lowest camera that clears.
    /// The clear itself waits for the first camera that draws or clears (see <see cref="ClearForCamera"/>):
    /// where that camera's view is the whole window and an opaque backdrop fills it, only depth is cleared.
    /// </summary>
    private void BeginWindowClear(List<Camera> cameras)
    {
        var bg = Color.black;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].clearColor) { bg = cameras[i].backgroundColor; break; }
        _windowClearColor = bg;
        _windowClearPending = true;
        _windowFresh = true;
    }

    /// <summary>Clears the whole window's depth, and its colour to the window's background when <paramref name="colour"/>.</summary>
    private void ClearWindow(int screenWidth, int screenHeight, bool colour)
    {
        _windowClearPending = false;
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        var bg = _windowClearColor;
        Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
        GlExtras.ClearDepthAndStencil(colour);
    }

    /// <summary>
    /// What a camera clears before it draws into <paramref name="vp"/>, once its pass is collected:
    /// the window first if it is still to be cleared, then its own viewport unless the window's clear
    /// already made what it would. <paramref name="filled"/>: an opaque backdrop of the pass covers
    /// every pixel of the view, so its colour needs no clear.
    /// </summary>
    private void ClearForCamera(Camera cam, Platform.PixelRect vp, bool filled, int screenWidth, int screenHeight)
    {
        // A camera that neither draws nor clears leaves the window as it is, to be cleared later.
        if (cam.cullingMask == 0 && !cam.clearColor) return;
        if (_windowClearPending)
        {
            bool whole = vp.X <= 0 && vp.Y <= 0 && vp.X + vp.Width >= screenWidth && vp.Y + vp.Height >= screenHeight;
            ClearWindow(screenWidth, screenHeight, colour: !(whole && filled));
            Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);
            // The backdrop makes every pixel of the window what this camera draws.
            if (whole && filled) { _windowFresh = false; return; }
        }
        // Until a camera has drawn, the window's own clear is what this one would make (clearing again
        // costs a pass over every pixel in software).
        bool fresh = _windowFresh && (!cam.clearColor || cam.backgroundColor == _windowClearColor);
        if (cam.cullingMask != 0) _windowFresh = false;
        if (fresh) return;
        bool colour = cam.clearColor && !filled;
        if (colour)
        {
            var bg = cam.backgroundColor;
            Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
        }
        GlExtras.ClearDepthAndStencil(colour);
    }

    private void ResolveLight(RenderRegistry registry)
    {
        _perVertexSmoothness = float.NaN;
        Light? sun = null;
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].type == LightType.Directional) { sun = lights[i]; break; }
        if (sun is null)
        {
            if (!_warnedNoLight) { Log.Info("The scene has no directional light: a default light from above is used"); _warnedNoLight = true; }
            _lightDir = DefaultLightDirection;
            _lightColor = new Vector3(0.85f);
            _shadowStrength = 0f;
            return;
        }
        var d = sun.direction;
        _lightDir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : DefaultLightDirection;
        var c = sun.finalColor;
        _lightColor = new Vector3(c.r, c.g, c.b);
        _shadowStrength = sun.shadows == LightShadows.None ? 0f : Math.Clamp(sun.shadowStrength, 0f, 1f);
        _softShadows = sun.shadows == LightShadows.Soft;
    }

    private void DrawCamera(Camera cam, int cameraIndex, RenderRegistry registry, int screenWidth, int screenHeight)
    {
        var vp = Platform.ScreenSpace.ViewportPixels(cam.rect, screenWidth, screenHeight);
        if (vp.IsEmpty) return;
        if (cam.cullingMask != 0 || cam.clearColor) DrawnArea = Union(DrawnArea, vp);
        Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);

        var view = cam.worldToCameraMatrix;
        var proj = cam.projectionMatrix;
        var viewProj = view * proj;
        var camPos = cam.transform.position;
        int viewStamp = _viewStamps.For(cameraIndex, viewProj, camPos, vp);
        _viewCover.Clear();
        Collect(cam, viewStamp, registry, Frustum.FromViewProjection(viewProj), camPos, viewProj, vp);
        StageTimes?.End(RenderStage.Collect);
        // Cleared once the pass is known: what it draws decides what needs clearing.
        ClearForCamera(cam, vp, _viewCover.Filled(viewProj), screenWidth, screenHeight);
        StageTimes?.End(RenderStage.Clear);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _cameraPass++;
        _viewProj = viewProj;
        _worldFromWindow = WorldFromWindow(viewProj, vp);
        _camPos = camPos;
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthMask();
        DrawBatches(_opaque, _opaqueInstances);
        StageTimes?.End(RenderStage.Opaque);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        DrawBatches(_transparent, _transparentInstances);
        StageTimes?.End(RenderStage.Transparent);
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        DrawLinesAndParticles(cam, registry, viewProj, camPos);
        StageTimes?.End(RenderStage.Effects);
        Rlgl.DisableScissorTest();
    }

    private void Collect(Camera cam, int view, RenderRegistry registry, in Frustum frustum, Vector3 camPos, in Matrix4x4 viewProj, Platform.PixelRect viewport)
    {
        _opaque.Clear();
        _transparent.Clear();
        _lines.Clear();
        var renderers = registry.Renderers;
        int mask = cam.cullingMask;
        // Merged meshes serve one camera: the last drawn that draws meshes (the main view).
        bool statics = ReferenceEquals(cam, MergingCamera());
        if (statics) _statics.BeginPass(_states.Frame, view, camPos, viewProj, frustum);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.forceRenderingOff)
            {
                if (r is MeshRenderer hidden) KeepReady(_states.For(i, hidden), hidden);
                continue;
            }
            if ((mask & (1 << r.sceneObject.layer)) == 0) continue;
            if (r is MeshRenderer mr)
            {
                var s = _states.For(i, mr);
                s.Hidden = false;
                if (!s.UpdateShape(mr)) continue;
                if (statics) _statics.Note(s);
                if (s.CullStamp != view) { s.InView = frustum.Intersects(s.Bounds); s.CullStamp = view; }
                if (!s.InView) continue;
                var gpu = s.ResolveGpu(_meshes);
                if (gpu is null) continue;
                _look.Read(mr.GetSharedMaterial(0) ?? _missingMaterial, _textures);
                bool transparent = _look.Transparent;
                var c = _look.Color;
                if (transparent && statics) _statics.Leave(s);
                // A blended surface of no opacity (the dust veil once polished away) would leave every pixel as it was.
                if (transparent && c.a <= 0f) continue;
                if (s.DetailStamp != view) s.SeeFrom(gpu, camPos, viewProj, viewport, view);
                // An opaque mesh of flat faces is drawn with only those turned towards the camera (none: not at all).
                int faces = 0;
                if (!transparent && gpu.Faces is { } clusters)
                {
                    faces = s.Faces;
                    if (faces == 0) continue;
                    if (faces == clusters.AllFaces) faces = 0;
                }
                _edgeArea.Add(s.Edge);
                var item = new DrawItem
                {
                    Key = new BatchKey(gpu, _look.Texture, _look.Smoothness, _look.Metallic, _look.Lit, mr.receiveShadows,
                        s.Mirrored, _look.Queue, faces, LitPerVertexBySize(gpu, s.Bounds, s.Distance, camPos)),
                    Model = s.Model,
                    Color = new Vector4(c.r, c.g, c.b, transparent ? c.a : 1f),
                    Distance = s.Distance,
                };
                if (transparent) _transparent.Add(item);
                else if (!statics || !_statics.Take(s, gpu, item)) _opaque.Add(item);
                if (!transparent && s.Edge.IsEmpty && gpu.MayCoverView == true) _viewCover.Consider(s.Mesh!, s.Model, s.Mirrored);
            }
            else if (r is LineRenderer lr && lr.positionCount >= 2)
            {
                _lines.Add(lr);
                _edgeArea.AddAll(viewport);
            }
        }
        if (statics) _statics.Finish(_opaque);
        _opaque.Build(DrawOrder.Opaque, mergeAllOfAKey: true, depthBands: OpaqueDepthBands);
        _transparent.Build(DrawOrder.Transparent, mergeAllOfAKey: false);
    }

    /// <summary>
    /// Whether a glossy mesh of flat, flat-shaded faces and no texture is small enough on screen to
    /// be lit per vertex (cheaper) with the same picture as per pixel (see <see cref="PerVertexLight"/>).
    /// Every triangle's longest edge is at most the diagonal of the mesh's box, and no nearer than the
    /// box's centre less half that diagonal.
    /// </summary>
    private bool LitPerVertexBySize(GpuMesh gpu, in Bounds bounds, float distanceSq, Vector3 camPos)
    {
        // Asked for every item drawn: the look's own fields first (most pieces are matte or textured).
        if (!_look.Lit || _look.Metallic > 0f || _look.Smoothness < LitProgram.PerPixelFromSmoothness
            || _look.Texture != _plainTexture || gpu.Faces is not { FlatShaded: true }) return false;
        if (!_look.Smoothness.Equals(_perVertexSmoothness))
        {
            _perVertexSmoothness = _look.Smoothness;
            float light = MathF.Max(_lightColor.X, MathF.Max(_lightColor.Y, _lightColor.Z));
            var rim = SkyAmbient + 0.25f * _lightColor;
            _perVertex = new PerVertexLight(_look.Smoothness, light, MathF.Max(rim.X, MathF.Max(rim.Y, rim.Z)));
        }
        float distance = MathF.Sqrt(distanceSq);
        if (distance <= 0f) return false;
        var toEye = (camPos - bounds.center) / distance;
        float span = bounds.size.Length();
        return _perVertex.Allows(span, distance - 0.5f * span, (toEye - _lightDir).Length());
    }

    private Camera? MergingCamera()
    {
        for (int i = _cameras.Count - 1; i >= 0; i--)
            if (_cameras[i].cullingMask != 0) return _cameras[i];
        return null;
    }

    /// <summary>How often a renderer kept out of drawing has its meshes made sure of on the GPU (frames).</summary>
    private const int KeepReadyEveryFrames = 60;

    /// <summary>
    /// Keeps a renderer kept out of drawing ready on the GPU: when it is drawn again (a buried piece
    /// uncovered), nothing is uploaded mid-play. Done when it goes out of drawing and then now and then,
    /// which is also often enough to keep its meshes from being released as unused.
    /// </summary>
    private void KeepReady(RendererState s, MeshRenderer hidden)
    {
        if (s.Hidden && _states.Frame - s.WarmFrame < KeepReadyEveryFrames) return;
        s.Hidden = true;
        s.WarmFrame = _states.Frame;
        if (!s.UpdateShape(hidden)) return;
        s.ResolveGpu(_meshes);
        if (s.Mesh!.shadowMesh is not null) s.ResolveShadowGpu(_meshes);
    }

    /// <summary>Sets the camera's and the light's values on a program in use (once per camera pass).</summary>
    private void SetFrameUniforms(LitProgram lit)
    {
        lit.FramePass = _cameraPass;
        GlProgram.SetMatrix(lit.ViewProj, _viewProj);
        GlProgram.SetVec3(lit.CameraPos, _camPos);
        GlProgram.SetVec3(lit.LightDir, _lightDir);
        GlProgram.SetVec3(lit.LightColor, _lightColor);
        GlProgram.SetVec3(lit.SkyAmbient, SkyAmbient);
        GlProgram.SetVec3(lit.GroundAmbient, GroundAmbient);
        GlProgram.SetInt(lit.MainTex, 0);
        GlProgram.SetInt(lit.ShadowMap, 1);
        GlProgram.SetMatrix(lit.ShadowFromWorld, _lightViewProj * ShadowMapFromClip);
        GlProgram.SetMatrix(lit.WorldFromWindow, _worldFromWindow);
        GlProgram.SetFloat(lit.ShadowTexel, 1f / ShadowMap.Size);
        GlProgram.SetFloat(lit.ShadowStrength, _shadowStrength);
        GlProgram.SetFloat(lit.NormalOffset, _normalOffset);
        GlProgram.SetFloat(lit.ShadowDepthScale, _shadowDepthScale);
    }

    /// <summary>The light's clip space (-1..1) to its depth map's coordinates and depth (0..1).</summary>
    private static readonly Matrix4x4 ShadowMapFromClip = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Window coordinates and depth (what a pixel knows of itself: x, y in pixels, depth 0..1) back
    /// to homogeneous world coordinates, for a camera drawn into <paramref name="vp"/>.
    /// </summary>
    internal static Matrix4x4 WorldFromWindow(in Matrix4x4 viewProj, Platform.PixelRect vp)
    {
        if (!Matrix4x4.Invert(viewProj, out var worldFromClip)) return Matrix4x4.Identity;
        float sx = 2f / Math.Max(vp.Width, 1), sy = 2f / Math.Max(vp.Height, 1);
        var clipFromWindow = new Matrix4x4(
            sx, 0f, 0f, 0f,
            0f, sy, 0f, 0f,
            0f, 0f, 2f, 0f,
            -vp.X * sx - 1f, -vp.Y * sy - 1f, -1f, 1f);
        return clipFromWindow * worldFromClip;
    }

    /// <summary>Draws a pass's batches, switching program and setting material values only where they change from one batch to the next.</summary>
    private void DrawBatches(DrawBatcher pass, InstanceBuffer buffer)
    {
        var batches = pass.Batches;
        if (batches.Count == 0) return;
        buffer.Upload(pass);
        _programs.ForgetBatchValues();
        // The shadow map is bound once for the pass: only the variants that look it up read it.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_shadowsOn ? _shadowTexture : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
        var lookup = !_shadowsOn ? ShadowLookup.None : _softShadows ? ShadowLookup.Soft : ShadowLookup.Hard;
        uint plain = _plainTexture;
        LitProgram? program = null;
        uint boundTexture = uint.MaxValue;
        int cull = -1;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            var key = batch.Key;
            var want = _programs.For(key, key.ReceiveShadows ? lookup : ShadowLookup.None, key.Texture != plain);
            if (want is null) continue;
            if (!ReferenceEquals(want, program))
            {
                want.Program.Use();
                program = want;
                if (program.FramePass != _cameraPass) SetFrameUniforms(program);
            }
            if (key.Texture != boundTexture) { Rlgl.EnableTexture(key.Texture); boundTexture = key.Texture; }
            program.SetBatch(key);
            // Outward faces are clockwise on screen; a mirrored transform turns them the other way.
            int wantCull = key.Mirrored ? 1 : 0;
            if (wantCull != cull) { Rlgl.SetCullFace(wantCull); cull = wantCull; }
            if (key.FaceMask == 0) buffer.Draw(batch);
            else
            {
                var (first, count) = _meshes.FacesRange(key.Mesh, key.FaceMask);
                buffer.Draw(batch, first, count);
            }
        }
    }

    private static Platform.PixelRect Union(Platform.PixelRect a, Platform.PixelRect b)
    {
        if (a.IsEmpty) return b;
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        int x1 = Math.Max(a.X + a.Width, b.X + b.Width), y1 = Math.Max(a.Y + a.Height, b.Y + b.Height);
        return new Platform.PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        _meshes.Dispose();
        _statics.Dispose();
        _shadowMap.Dispose();
        _stillShadowMap.Dispose();
        _mergedDepth.Dispose();
        _opaqueInstances.Dispose();
        _transparentInstances.Dispose();
        _shadowInstances.Dispose();
        _programs.Dispose();
        _depth.Dispose();
        _effects.Dispose();
    }

    /// <summary>A material's drawing state, read again only when the material or its version changes (neighbours mostly share one).</summary>
    private sealed class MaterialLook
    {
        private Material? _material;
        private int _version = -1;
        private Texture2D? _mainTexture;
        public uint Texture;
        public float Smoothness, Metallic;
        public bool Lit;
        public bool Transparent;
        public int Queue;
        public Color Color;

        public void Read(Material mat, TextureCache textures)
        {
            if (ReferenceEquals(mat, _material) && mat.Version == _version)
            {
                // The texture's own contents may have changed; no texture stays the default one.
                if (_mainTexture is not null) Texture = textures.Get(_mainTexture);
                return;
            }
            _material = mat;
            _version = mat.Version;
            _mainTexture = mat.mainTexture;
            Texture = textures.Get(_mainTexture);
            Smoothness = mat.GetFloat(Material.SmoothnessProperty);
            Metallic = mat.GetFloat(Material.MetallicProperty);
            Lit = mat.shader != ShaderKind.Unlit;
            Queue = mat.renderQueue;
            Transparent = mat.isTransparent || Queue >= Material.TransparentQueue;
            Color = mat.color;
        }
    }
}
