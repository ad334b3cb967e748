using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    // Sideways room around the casters, and room towards the light for what moves above them.
    private const float ShadowMargin = 0.5f;
    private const float ShadowReachTowardsLight = 8f;
    // The light's box snaps outwards to this grid, so small changes of the casters keep it as it is.
    private const float ShadowBoxStep = 0.5f;
    // A box this many times the area the casters need is fitted again (it grew around something gone).
    private const float ShadowBoxSlack = 2f;

    private readonly ShadowMap _shadowMap = new();
    private readonly ShadowMap _stillShadowMap = new();
    private readonly ShadowCasterTracker _casterTracker = new();
    private readonly DrawBatcher _shadowPass = new();
    private readonly InstanceBuffer _shadowInstances = new();
    private readonly InstanceBuffer _stillShadowInstances = new();
    private readonly List<Frustum> _viewFrusta = new();
    private Matrix4x4 _lightView;
    private Vector3 _lightBoxMin, _lightBoxMax;
    private uint _shadowTexture;
    private bool _haveStillMap;
    private int _lightViewProjLocation = -2;

    /// <summary>
    /// Brings the light's depth map up to date: the still casters' depth is kept from frame to frame
    /// and drawn again only when one of them moves or goes, or the light's box must change; each
    /// frame copies it and draws the moving casters over it. False when there is nothing to shadow.
    /// </summary>
    private bool RenderShadowMap(RenderRegistry registry)
    {
        if (_shadowStrength <= 0f || !_shadowMap.Valid || !_stillShadowMap.Valid || !_depth.Valid)
        {
            _haveStillMap = false;
            return false;
        }
        var view = LightSpace.View(_lightDir);
        bool lightMoved = view != _lightView;
        _lightView = view;
        CollectViewFrusta();

        // The box must hold every still caster and every moving one in sight (a piece falling out
        // of view casts nothing anyone sees), and reach back to the farthest receiver.
        _casterTracker.BeginFrame();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float receiverMinZ = float.MaxValue;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr) continue;
            var mesh = mr.mesh;
            if (mesh is null) continue;
            var mat = mr.GetSharedMaterial(0);
            if (mat is not null && (mat.isTransparent || mat.shader == ShaderKind.Unlit)) continue;
            var bounds = mr.bounds;
            if (mr.receiveShadows)
            {
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                LightSpace.Encapsulate(ref lo, ref hi, bounds, view);
                receiverMinZ = MathF.Min(receiverMinZ, lo.Z);
            }
            if (!mr.castShadows) continue;
            var gpu = _meshes.Get(mesh);
            if (gpu is null) continue;
            bool standsStill = _casterTracker.Observe(mr, gpu, mr.transform.localToWorldMatrix, bounds);
            if (standsStill || InSight(bounds)) LightSpace.Encapsulate(ref min, ref max, bounds, view);
        }
        if (min.X > max.X)
        {
            _casterTracker.Resolve(forceRebuild: false);
            _haveStillMap = false;
            return false;
        }
        bool refit = FitLightBox(min, max, receiverMinZ, view);
        bool rebuild = _casterTracker.Resolve(forceRebuild: lightMoved || refit || !_haveStillMap);
        var still = _casterTracker.Still;
        var moving = _casterTracker.Moving;
        if (rebuild)
        {
            DrawDepth(_stillShadowMap, null, still, _shadowPass, _stillShadowInstances);
            _haveStillMap = true;
        }
        if (moving.Count == 0) _shadowTexture = _stillShadowMap.DepthTexture;
        else
        {
            DrawDepth(_shadowMap, _stillShadowMap, moving, _shadowPass, _shadowInstances);
            _shadowTexture = _shadowMap.DepthTexture;
        }
        return true;
    }

    private void CollectViewFrusta()
    {
        _viewFrusta.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.cullingMask == 0) continue;
            _viewFrusta.Add(Frustum.FromViewProjection(cam.worldToCameraMatrix * cam.projectionMatrix));
        }
    }

    private bool InSight(in Bounds bounds)
    {
        for (int i = 0; i < _viewFrusta.Count; i++) if (_viewFrusta[i].Intersects(bounds)) return true;
        return false;
    }

    /// <summary>
    /// Keeps the light's box while it holds what it must and is not much too big; otherwise fits a
    /// new one (snapped outwards) and says so: the kept depth is then drawn again.
    /// </summary>
    private bool FitLightBox(Vector3 min, Vector3 max, float receiverMinZ, in Matrix4x4 view)
    {
        min -= new Vector3(ShadowMargin);
        max += new Vector3(ShadowMargin);
        min.Z = MathF.Min(min.Z, receiverMinZ - ShadowMargin);
        max.Z += ShadowReachTowardsLight;
        bool holds = _haveStillMap
            && min.X >= _lightBoxMin.X && min.Y >= _lightBoxMin.Y && min.Z >= _lightBoxMin.Z
            && max.X <= _lightBoxMax.X && max.Y <= _lightBoxMax.Y && max.Z <= _lightBoxMax.Z;
        float needed = (max.X - min.X) * (max.Y - min.Y);
        float held = (_lightBoxMax.X - _lightBoxMin.X) * (_lightBoxMax.Y - _lightBoxMin.Y);
        if (holds && held <= needed * ShadowBoxSlack) return false;
        _lightBoxMin = Snap(min, floor: true);
        _lightBoxMax = Snap(max, floor: false);
        _lightViewProj = view * LightSpace.Ortho(_lightBoxMin, _lightBoxMax);
        _normalOffset = MathF.Max(_lightBoxMax.X - _lightBoxMin.X, _lightBoxMax.Y - _lightBoxMin.Y) / ShadowMap.Size * 1.5f;
        _shadowDepthScale = 1f / (_lightBoxMax.Z - _lightBoxMin.Z);
        return true;
    }

    private static Vector3 Snap(Vector3 v, bool floor)
    {
        var cells = v / ShadowBoxStep;
        cells = floor ? new Vector3(MathF.Floor(cells.X), MathF.Floor(cells.Y), MathF.Floor(cells.Z))
                      : new Vector3(MathF.Ceiling(cells.X), MathF.Ceiling(cells.Y), MathF.Ceiling(cells.Z));
        return cells * ShadowBoxStep;
    }

    /// <summary>Draws casters' depth into <paramref name="target"/>, over a copy of <paramref name="start"/> or a cleared map.</summary>
    private void DrawDepth(ShadowMap target, ShadowMap? start, List<ShadowCaster> casters, DrawBatcher pass, InstanceBuffer buffer)
    {
        pass.Clear();
        for (int i = 0; i < casters.Count; i++)
            pass.Add(new DrawItem { Key = BatchKey.DepthOnly(casters[i].Mesh), Model = casters[i].Model });
        pass.Build(DrawOrder.Opaque, mergeAllOfAKey: true);

        // The frame may be going into a texture of its own: drawing goes back there afterwards.
        uint frameTarget = Rlgl.GetActiveFramebuffer();
        if (start is null) target.Begin();
        else target.BeginFrom(start);
        if (pass.Batches.Count > 0)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            // Both sides: pieces are thin, and an open mesh must still cast a whole shadow.
            Rlgl.DisableBackfaceCulling();
            _depth.Use();
            if (_lightViewProjLocation == -2) _lightViewProjLocation = _depth.Location("uLightViewProj");
            GlProgram.SetMatrix(_lightViewProjLocation, _lightViewProj);
            buffer.Upload(pass.Instances);
            var batches = pass.Batches;
            for (int i = 0; i < batches.Count; i++) buffer.Draw(batches[i]);
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.EnableBackfaceCulling();
        }
        ShadowMap.End(frameTarget);
    }
}
