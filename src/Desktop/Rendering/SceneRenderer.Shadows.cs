using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    // Sideways room around the casters, and room towards the light for what moves above them.
    private const float ShadowMargin = 0.5f;
    private const float ShadowReachTowardsLight = 8f;
    // The light's box snaps outwards to this grid, so small changes of the casters keep it as it is.
    private const float ShadowBoxStep = 0.5f;

    private readonly ShadowMap _shadowMap = new();
    private readonly ShadowMap _stillShadowMap = new();
    private readonly ShadowCasterTracker _casterTracker = new();
    private readonly DrawBatcher _shadowPass = new();
    private readonly InstanceBuffer _shadowInstances = new();
    private readonly InstanceBuffer _stillShadowInstances = new();
    private Matrix4x4 _lightView;
    private uint _shadowTexture;
    private bool _haveStillMap;
    private int _lightViewProjLocation = -2;

    /// <summary>
    /// Brings the light's depth map up to date: the still casters' depth is kept from frame to frame
    /// and drawn again only when one of them moves or goes; each frame copies it and draws the moving
    /// casters over it. False when there is nothing to shadow.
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

        _casterTracker.BeginFrame();
        float receiverMinZ = float.MaxValue;
        var renderers = registry.renderers;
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
            _casterTracker.Observe(mr, gpu, mr.transform.localToWorldMatrix, bounds);
        }
        bool rebuild = _casterTracker.Resolve(forceRebuild: lightMoved || !_haveStillMap);
        var still = _casterTracker.Still;
        var moving = _casterTracker.Moving;
        if (rebuild)
        {
            // The light's box follows the still casters; with none, whatever moves.
            if (!FitLight(still.Count > 0 ? still : moving, receiverMinZ, view)) return false;
            DrawDepth(_stillShadowMap, null, still, _shadowPass, _stillShadowInstances);
            _haveStillMap = still.Count > 0;
        }
        else if (still.Count == 0 && moving.Count > 0 && !FitLight(moving, receiverMinZ, view)) return false;
        if (still.Count == 0 && moving.Count == 0) return false;

        if (moving.Count == 0) _shadowTexture = _stillShadowMap.DepthTexture;
        else
        {
            DrawDepth(_shadowMap, _haveStillMap ? _stillShadowMap : null, moving, _shadowPass, _shadowInstances);
            _shadowTexture = _shadowMap.DepthTexture;
        }
        return true;
    }

    /// <summary>Fits the light's orthographic box around <paramref name="casters"/> and the receivers behind them.</summary>
    private bool FitLight(List<ShadowCaster> casters, float receiverMinZ, in Matrix4x4 view)
    {
        if (casters.Count == 0) return false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < casters.Count; i++) LightSpace.Encapsulate(ref min, ref max, casters[i].Bounds, view);
        min -= new Vector3(ShadowMargin);
        max += new Vector3(ShadowMargin);
        min.Z = MathF.Min(min.Z, receiverMinZ - ShadowMargin);
        max.Z += ShadowReachTowardsLight;
        min = Snap(min, floor: true);
        max = Snap(max, floor: false);
        _lightViewProj = view * LightSpace.Ortho(min, max);
        _normalOffset = MathF.Max(max.X - min.X, max.Y - min.Y) / ShadowMap.Size * 1.5f;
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
        ShadowMap.End();
    }
}
