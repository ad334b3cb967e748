using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly List<ParticleSystem> _particles = new();
    private readonly Dictionary<Texture2D, (int Version, SpriteFit Fit)> _spriteFits = new(ReferenceEqualityComparer.Instance);
    private Texture2D? _softDot;

    private void CollectParticles(Camera cam, RenderRegistry registry)
    {
        _particles.Clear();
        var systems = registry.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if ((cam.cullingMask & (1 << ps.sceneObject.layer)) == 0) continue;
            // Outlines are worked out while a system waits for its first particles, not in play.
            FitOf(SpriteTexture(ps));
            if (ps.particleCount > 0) _particles.Add(ps);
        }
    }

    /// <summary>
    /// Each particle a square facing the camera, its diameter the particle's size, drawn only within
    /// the outline of its texture's visible part (<see cref="SpriteFit"/>).
    /// </summary>
    private void DrawParticles(Camera cam)
    {
        if (_particles.Count == 0) return;
        var right = cam.transform.right;
        var up = cam.transform.up;
        for (int s = 0; s < _particles.Count; s++)
        {
            var ps = _particles[s];
            var tint = ps.material?.color ?? Color.white;
            var texture = SpriteTexture(ps);
            uint tex = _textures.Get(texture);
            var fit = FitOf(texture);
            // A corner at (u, v) of the texture lies (2u - 1, 2v - 1) half sizes from the centre along right and up.
            Vector3 c0 = Corner(fit.C0), c1 = Corner(fit.C1), c2 = Corner(fit.C2), c3 = Corner(fit.C3);
            var pos = ps.positions;
            var sizes = ps.sizes;
            var colors = ps.colors;
            for (int i = 0; i < pos.Length; i++)
            {
                var quad = _effects.AddQuad(EffectKind.Sprite, tex);
                float h = sizes[i] * 0.5f;
                uint c = EffectVertex.Pack(colors[i] * tint);
                var p = pos[i];
                quad[0] = new EffectVertex(p + c0 * h, fit.C0, c);
                quad[1] = new EffectVertex(p + c1 * h, fit.C1, c);
                quad[2] = new EffectVertex(p + c2 * h, fit.C2, c);
                quad[3] = new EffectVertex(p + c3 * h, fit.C3, c);
            }
        }

        Vector3 Corner(Vector2 uv) => right * (2f * uv.X - 1f) + up * (2f * uv.Y - 1f);
    }

    private Texture2D SpriteTexture(ParticleSystem ps) => ps.material?.mainTexture ?? SoftDot();

    /// <summary>A texture's outline, worked out again only when the texture changes.</summary>
    private SpriteFit FitOf(Texture2D texture)
    {
        if (_spriteFits.TryGetValue(texture, out var kept) && kept.Version == texture.Version) return kept.Fit;
        var fit = SpriteFit.Of(texture.rawData, texture.width, texture.height);
        _spriteFits[texture] = (texture.Version, fit);
        return fit;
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
