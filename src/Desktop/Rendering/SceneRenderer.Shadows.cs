using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    private readonly List<DrawItem> _casters = new();
    private readonly List<(GpuMesh mesh, Matrix4x4 model)> _lastCasters = new();
    private Matrix4x4 _lastLightViewProj;
    private int _lightMvpLocation = -2;

    /// <summary>Draws the casters' depth as the light sees them; false when there is nothing to shadow.</summary>
    private bool RenderShadowMap(RenderRegistry registry)
    {
        if (_shadowStrength <= 0f || !_shadowMap.Valid || !_depth.Valid) return false;
        var view = LightSpace.View(_lightDir);
        var casterMin = new Vector3(float.MaxValue);
        var casterMax = new Vector3(float.MinValue);
        float receiverMinZ = float.MaxValue;
        _casters.Clear();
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
            LightSpace.Encapsulate(ref casterMin, ref casterMax, bounds, view);
            _casters.Add(new DrawItem { Mesh = gpu, Model = mr.transform.localToWorldMatrix, Material = mat! });
        }
        if (_casters.Count == 0) return false;
        const float margin = 0.25f;
        casterMin -= new Vector3(margin);
        casterMax += new Vector3(margin);
        casterMin.Z = MathF.Min(casterMin.Z, receiverMinZ - margin);
        var proj = LightSpace.Ortho(casterMin, casterMax);
        _lightViewProj = view * proj;
        _normalOffset = MathF.Max(casterMax.X - casterMin.X, casterMax.Y - casterMin.Y) / ShadowMap.Size * 1.5f;
        if (SameAsLastMap())
        {
            _casters.Clear();
            return true;
        }

        _shadowMap.Begin();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both sides: pieces are thin, and an open mesh must still cast a whole shadow.
        Rlgl.DisableBackfaceCulling();
        _depth.Use();
        if (_lightMvpLocation == -2) _lightMvpLocation = _depth.Location("uLightMvp");
        for (int i = 0; i < _casters.Count; i++)
        {
            var it = _casters[i];
            GlProgram.SetMatrix(_lightMvpLocation, it.Model * _lightViewProj);
            var parts = it.Mesh.Parts;
            for (int p = 0; p < parts.Length; p++)
            {
                Rlgl.EnableVertexArray(parts[p].Vao);
                Rlgl.DrawVertexArrayElements(0, parts[p].IndexCount, null);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        ShadowMap.End();
        Rlgl.EnableBackfaceCulling();
        _lastCasters.Clear();
        for (int i = 0; i < _casters.Count; i++) _lastCasters.Add((_casters[i].Mesh, _casters[i].Model));
        _lastLightViewProj = _lightViewProj;
        _casters.Clear();
        return true;
    }

    // A still scene (a menu, a pause) keeps the depth map it has: same casters, same places, same light.
    private bool SameAsLastMap()
    {
        if (_lastCasters.Count != _casters.Count || _lastLightViewProj != _lightViewProj) return false;
        for (int i = 0; i < _casters.Count; i++)
        {
            var (mesh, model) = _lastCasters[i];
            if (!ReferenceEquals(mesh, _casters[i].Mesh) || model != _casters[i].Model) return false;
        }
        return true;
    }
}
