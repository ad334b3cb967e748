using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly List<ParticleSystem> _particles = new();
    private Texture2D? _softDot;

    private void CollectParticles(Camera cam, RenderRegistry registry)
    {
        _particles.Clear();
        var systems = registry.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount > 0 && (cam.cullingMask & (1 << ps.sceneObject.layer)) != 0) _particles.Add(ps);
        }
    }

    /// <summary>Each particle a square facing the camera, its diameter the particle's size.</summary>
    private void DrawParticles(Camera cam)
    {
        if (_particles.Count == 0) return;
        var right = cam.transform.right;
        var up = cam.transform.up;
        for (int s = 0; s < _particles.Count; s++)
        {
            var ps = _particles[s];
            var mat = ps.material;
            var tint = mat?.color ?? Color.white;
            uint tex = _textures.Get(mat?.mainTexture ?? SoftDot());
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            var pos = ps.positions;
            var sizes = ps.sizes;
            var colors = ps.colors;
            for (int i = 0; i < pos.Length; i++)
            {
                Rlgl.CheckRenderBatchLimit(4);
                float h = sizes[i] * 0.5f;
                var c = colors[i] * tint;
                Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
                var p = pos[i];
                var a = p - right * h - up * h;
                var b = p + right * h - up * h;
                var d = p + right * h + up * h;
                var e = p - right * h + up * h;
                Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(e.X, e.Y, e.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    // A round dot with a soft edge, for particles without a texture.
    private Texture2D SoftDot()
    {
        if (_softDot is not null) return _softDot;
        const int size = 32;
        var t = new Texture2D(size, size, "SoftDot");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length() / (size / 2f);
                float a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Min(1f, a * 2.2f)));
            }
        t.Apply();
        return _softDot = t;
    }
}
