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
    private static readonly Vector3 SkyAmbient = new(0.42f, 0.44f, 0.50f);
    private static readonly Vector3 GroundAmbient = new(0.22f, 0.20f, 0.19f);
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly MeshCache _meshes = new(new GlMeshUploader());
    private readonly TextureCache _textures;
    private readonly GlProgram _lit = new(Shaders.LitVertex, Shaders.LitFragment, "lit");
    private readonly GlProgram _depth = new(Shaders.DepthVertex, Shaders.DepthFragment, "shadow depth");
    private readonly Material _missingMaterial = new(ShaderKind.Unlit, "Missing") { color = new Color(1f, 0f, 1f, 1f) };
    private readonly List<Camera> _cameras = new();
    private readonly DrawBatcher _opaque = new();
    private readonly DrawBatcher _transparent = new();
    private readonly InstanceBuffer _opaqueInstances = new();
    private readonly InstanceBuffer _transparentInstances = new();
    private readonly MaterialLook _look = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly LitLocations _loc;

    private Vector3 _lightDir;
    private Vector3 _lightColor;
    private bool _shadowsOn;
    private float _shadowStrength;
    private bool _softShadows;
    private Matrix4x4 _lightViewProj;
    private float _normalOffset;
    private bool _warnedNoLight;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _loc = new LitLocations(_lit);
    }

    /// <summary>Meshes held on the GPU (for statistics).</summary>
    public int MeshesOnGpu => _meshes.Count;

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
        ResolveLight(registry);
        _shadowsOn = RenderShadowMap(registry);
        ClearWindow(_cameras, screenWidth, screenHeight);
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], registry, screenWidth, screenHeight);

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
    /// Clears every pixel of the window, not only the cameras' viewports: a camera that leaves part of
    /// the window uncovered would otherwise show what was drawn there on earlier frames (the UI of
    /// another screen, a burst sprite). The colour is the background of the lowest camera that clears;
    /// when that camera clears the whole window itself, there is nothing more to do.
    /// </summary>
    private static void ClearWindow(List<Camera> cameras, int screenWidth, int screenHeight)
    {
        var bg = Color.black;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (!cameras[i].clearColor) continue;
            var vp = Platform.ScreenSpace.ViewportPixels(cameras[i].rect, screenWidth, screenHeight);
            if (vp.X == 0 && vp.Y == 0 && vp.Width == screenWidth && vp.Height == screenHeight) return;
            bg = cameras[i].backgroundColor;
            break;
        }
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
        Rlgl.ClearScreenBuffers();
    }

    private void ResolveLight(RenderRegistry registry)
    {
        Light? sun = null;
        var lights = registry.lights;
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

    private void DrawCamera(Camera cam, RenderRegistry registry, int screenWidth, int screenHeight)
    {
        var vp = Platform.ScreenSpace.ViewportPixels(cam.rect, screenWidth, screenHeight);
        if (vp.IsEmpty) return;
        Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);
        if (cam.clearColor)
        {
            var bg = cam.backgroundColor;
            Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        var view = cam.worldToCameraMatrix;
        var proj = cam.projectionMatrix;
        var viewProj = view * proj;
        var camPos = cam.transform.position;
        Collect(cam, registry, Frustum.FromViewProjection(viewProj), camPos);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        if (_lit.Valid)
        {
            _lit.Use();
            SetFrameUniforms(viewProj, camPos);
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
            DrawBatches(_opaque, _opaqueInstances);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            DrawBatches(_transparent, _transparentInstances);
            Rlgl.EnableDepthMask();
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        DrawLinesAndParticles(cam, registry, view, proj, camPos);
        Rlgl.DisableScissorTest();
    }

    private void Collect(Camera cam, RenderRegistry registry, in Frustum frustum, Vector3 camPos)
    {
        _opaque.Clear();
        _transparent.Clear();
        _lines.Clear();
        var renderers = registry.renderers;
        int mask = cam.cullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << r.sceneObject.layer)) == 0) continue;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.mesh;
                if (mesh is null) continue;
                var bounds = mr.bounds;
                if (!frustum.Intersects(bounds)) continue;
                var gpu = _meshes.Get(mesh);
                if (gpu is null) continue;
                var mat = mr.GetSharedMaterial(0) ?? _missingMaterial;
                bool transparent = mat.isTransparent || mat.renderQueue >= Material.TransparentQueue;
                var model = mr.transform.localToWorldMatrix;
                _look.Read(mat, _textures);
                var c = _look.Color;
                var item = new DrawItem
                {
                    Key = new BatchKey(gpu, _look.Texture, _look.Smoothness, _look.Metallic, _look.Lit, mr.receiveShadows,
                        model.GetDeterminant() < 0f, _look.Queue),
                    Model = model,
                    Color = new Vector4(c.r, c.g, c.b, transparent ? c.a : 1f),
                    Distance = Vector3.DistanceSquared(bounds.center, camPos),
                };
                if (transparent) _transparent.Add(item);
                else _opaque.Add(item);
            }
            else if (r is LineRenderer lr && lr.positionCount >= 2) _lines.Add(lr);
        }
        _opaque.Build(DrawOrder.Opaque, mergeAllOfAKey: true);
        _transparent.Build(DrawOrder.Transparent, mergeAllOfAKey: false);
    }

    private void SetFrameUniforms(in Matrix4x4 viewProj, Vector3 camPos)
    {
        GlProgram.SetMatrix(_loc.ViewProj, viewProj);
        GlProgram.SetVec3(_loc.CameraPos, camPos);
        GlProgram.SetVec3(_loc.LightDir, _lightDir);
        GlProgram.SetVec3(_loc.LightColor, _lightColor);
        GlProgram.SetVec3(_loc.SkyAmbient, SkyAmbient);
        GlProgram.SetVec3(_loc.GroundAmbient, GroundAmbient);
        GlProgram.SetInt(_loc.MainTex, 0);
        GlProgram.SetInt(_loc.ShadowMap, 1);
        GlProgram.SetMatrix(_loc.LightViewProj, _lightViewProj);
        GlProgram.SetFloat(_loc.ShadowTexel, 1f / ShadowMap.Size);
        GlProgram.SetFloat(_loc.ShadowStrength, _shadowStrength);
        GlProgram.SetFloat(_loc.NormalOffset, _normalOffset);
        GlProgram.SetInt(_loc.SoftShadows, _softShadows ? 1 : 0);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_shadowsOn ? _shadowTexture : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Draws a pass's batches, setting the material's uniforms only where they change from one batch to the next.</summary>
    private void DrawBatches(DrawBatcher pass, InstanceBuffer buffer)
    {
        var batches = pass.Batches;
        if (batches.Count == 0) return;
        buffer.Upload(pass.Instances);
        uint boundTexture = uint.MaxValue;
        int cull = -1, shadows = -1, lit = -1;
        float smoothness = float.NaN, metallic = float.NaN;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            var key = batch.Key;
            if (key.Texture != boundTexture) { Rlgl.EnableTexture(key.Texture); boundTexture = key.Texture; }
            if (!key.Smoothness.Equals(smoothness)) { GlProgram.SetFloat(_loc.Smoothness, key.Smoothness); smoothness = key.Smoothness; }
            if (!key.Metallic.Equals(metallic)) { GlProgram.SetFloat(_loc.Metallic, key.Metallic); metallic = key.Metallic; }
            int wantLit = key.Lit ? 1 : 0;
            if (wantLit != lit) { GlProgram.SetInt(_loc.Lit, wantLit); lit = wantLit; }
            int wantShadows = _shadowsOn && key.ReceiveShadows ? 1 : 0;
            if (wantShadows != shadows) { GlProgram.SetInt(_loc.Shadows, wantShadows); shadows = wantShadows; }
            // Outward faces are clockwise on screen; a mirrored transform turns them the other way.
            int wantCull = key.Mirrored ? 1 : 0;
            if (wantCull != cull) { Rlgl.SetCullFace(wantCull); cull = wantCull; }
            buffer.Draw(batch);
        }
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        _meshes.Dispose();
        _shadowMap.Dispose();
        _stillShadowMap.Dispose();
        _opaqueInstances.Dispose();
        _transparentInstances.Dispose();
        _shadowInstances.Dispose();
        _lit.Dispose();
        _depth.Dispose();
    }

    /// <summary>A material's drawing state, read again only when the material or its version changes (neighbours mostly share one).</summary>
    private sealed class MaterialLook
    {
        private Material? _material;
        private int _version = -1;
        public uint Texture;
        public float Smoothness, Metallic;
        public bool Lit;
        public int Queue;
        public Color Color;

        public void Read(Material mat, TextureCache textures)
        {
            if (ReferenceEquals(mat, _material) && mat.version == _version) { Texture = textures.Get(mat.mainTexture); return; }
            _material = mat;
            _version = mat.version;
            Texture = textures.Get(mat.mainTexture);
            Smoothness = mat.GetFloat(Material.SmoothnessProperty);
            Metallic = mat.GetFloat(Material.MetallicProperty);
            Lit = mat.shader != ShaderKind.Unlit;
            Queue = mat.renderQueue;
            Color = mat.color;
        }
    }

    private sealed class LitLocations
    {
        public readonly int ViewProj, Smoothness, Metallic, Lit, MainTex, CameraPos, LightDir, LightColor,
            SkyAmbient, GroundAmbient, Shadows, ShadowMap, LightViewProj, ShadowTexel, ShadowStrength, NormalOffset, SoftShadows;

        public LitLocations(GlProgram p)
        {
            ViewProj = p.Location("uViewProj");
            Smoothness = p.Location("uSmoothness"); Metallic = p.Location("uMetallic");
            Lit = p.Location("uLit"); MainTex = p.Location("uMainTex"); CameraPos = p.Location("uCameraPos");
            LightDir = p.Location("uLightDir"); LightColor = p.Location("uLightColor"); SkyAmbient = p.Location("uSkyAmbient");
            GroundAmbient = p.Location("uGroundAmbient"); Shadows = p.Location("uShadows"); ShadowMap = p.Location("uShadowMap");
            LightViewProj = p.Location("uLightViewProj"); ShadowTexel = p.Location("uShadowTexel");
            ShadowStrength = p.Location("uShadowStrength"); NormalOffset = p.Location("uNormalOffset");
            SoftShadows = p.Location("uSoftShadows");
        }
    }
}
