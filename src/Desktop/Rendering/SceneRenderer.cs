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
    private readonly ShadowMap _shadowMap = new();
    private readonly Material _missingMaterial = new(ShaderKind.Unlit, "Missing") { color = new Color(1f, 0f, 1f, 1f) };
    private readonly List<Camera> _cameras = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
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
    /// another screen, a burst sprite). The colour is the background of the lowest camera that clears.
    /// </summary>
    private static void ClearWindow(List<Camera> cameras, int screenWidth, int screenHeight)
    {
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        var bg = Color.black;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].clearColor) { bg = cameras[i].backgroundColor; break; }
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
            DrawItems(_opaque, opaque: true);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            DrawItems(_transparent, opaque: false);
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
                var item = new DrawItem
                {
                    Mesh = gpu,
                    Material = mat,
                    Model = mr.transform.localToWorldMatrix,
                    ReceiveShadows = mr.receiveShadows,
                    Queue = mat.renderQueue,
                    Distance = Vector3.DistanceSquared(bounds.center, camPos),
                };
                if (mat.isTransparent || mat.renderQueue >= Material.TransparentQueue) _transparent.Add(item);
                else _opaque.Add(item);
            }
            else if (r is LineRenderer lr && lr.positionCount >= 2) _lines.Add(lr);
        }
        CollectionsMarshal.AsSpan(_opaque).Sort(DrawOrder.Opaque);
        CollectionsMarshal.AsSpan(_transparent).Sort(DrawOrder.Transparent);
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
        Rlgl.EnableTexture(_shadowsOn ? _shadowMap.DepthTexture : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawItems(List<DrawItem> items, bool opaque)
    {
        uint boundTexture = uint.MaxValue;
        int cull = -1, shadows = -1;
        Material? current = null;
        int currentVersion = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var mat = it.Material;
            // Most neighbours share a material (a wall of pieces): set its uniforms only when it changes.
            if (!ReferenceEquals(mat, current) || mat.version != currentVersion)
            {
                current = mat;
                currentVersion = mat.version;
                uint tex = _textures.Get(mat.mainTexture);
                if (tex != boundTexture) { Rlgl.EnableTexture(tex); boundTexture = tex; }
                var c = mat.color;
                GlProgram.SetVec4(_loc.Color, new Vector4(c.r, c.g, c.b, opaque ? 1f : c.a));
                GlProgram.SetFloat(_loc.Smoothness, mat.GetFloat(Material.SmoothnessProperty));
                GlProgram.SetFloat(_loc.Metallic, mat.GetFloat(Material.MetallicProperty));
                GlProgram.SetInt(_loc.Lit, mat.shader == ShaderKind.Unlit ? 0 : 1);
            }
            int wantShadows = _shadowsOn && it.ReceiveShadows ? 1 : 0;
            if (wantShadows != shadows) { GlProgram.SetInt(_loc.Shadows, wantShadows); shadows = wantShadows; }
            GlProgram.SetMatrix(_loc.Model, it.Model);
            Matrix4x4.Invert(it.Model, out var inverse);
            GlProgram.SetMatrix(_loc.NormalMatrix, Matrix4x4.Transpose(inverse));
            // Outward faces are clockwise on screen; a mirrored transform turns them the other way.
            int wantCull = it.Model.GetDeterminant() < 0f ? 1 : 0;
            if (wantCull != cull) { Rlgl.SetCullFace(wantCull); cull = wantCull; }
            var parts = it.Mesh.Parts;
            for (int p = 0; p < parts.Length; p++)
            {
                Rlgl.EnableVertexArray(parts[p].Vao);
                Rlgl.DrawVertexArrayElements(0, parts[p].IndexCount, null);
            }
        }
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        _meshes.Dispose();
        _shadowMap.Dispose();
        _lit.Dispose();
        _depth.Dispose();
    }

    private sealed class LitLocations
    {
        public readonly int Model, NormalMatrix, ViewProj, Color, Smoothness, Metallic, Lit, MainTex, CameraPos, LightDir, LightColor,
            SkyAmbient, GroundAmbient, Shadows, ShadowMap, LightViewProj, ShadowTexel, ShadowStrength, NormalOffset, SoftShadows;

        public LitLocations(GlProgram p)
        {
            Model = p.Location("uModel"); NormalMatrix = p.Location("uNormalMatrix"); ViewProj = p.Location("uViewProj");
            Color = p.Location("uColor"); Smoothness = p.Location("uSmoothness"); Metallic = p.Location("uMetallic");
            Lit = p.Location("uLit"); MainTex = p.Location("uMainTex"); CameraPos = p.Location("uCameraPos");
            LightDir = p.Location("uLightDir"); LightColor = p.Location("uLightColor"); SkyAmbient = p.Location("uSkyAmbient");
            GroundAmbient = p.Location("uGroundAmbient"); Shadows = p.Location("uShadows"); ShadowMap = p.Location("uShadowMap");
            LightViewProj = p.Location("uLightViewProj"); ShadowTexel = p.Location("uShadowTexel");
            ShadowStrength = p.Location("uShadowStrength"); NormalOffset = p.Location("uNormalOffset");
            SoftShadows = p.Location("uSoftShadows");
        }
    }
}
