namespace Chiselwork.Desktop.Rendering;

/// <summary>How a variant of the lit program shades: lit per vertex, per pixel, or only coloured.</summary>
internal enum Shading { PerVertex, PerPixel, Unlit }

/// <summary>How a variant of the lit program looks up the shadow map: not at all, once, or twice (soft).</summary>
internal enum ShadowLookup { None, Hard, Soft }

/// <summary>
/// One variant of the lit program: how it shades, its shadow look-up, whether it reads a texture,
/// and whether its vertices come in world space (a merged mesh: no instance matrix or tint to apply).
/// </summary>
internal readonly record struct LitVariant(Shading Shading, ShadowLookup Shadows, bool Textured, bool WorldSpace = false)
{
    /// <summary>What the program really does: an unlit surface looks nothing up in the shadow map.</summary>
    public LitVariant Effective => Shading == Shading.Unlit ? this with { Shadows = ShadowLookup.None } : this;
}

/// <summary>
/// One variant of the lit program (see <see cref="LitVariant"/>), its uniforms looked up once, and
/// the per-batch values last set on it, so a pass sets only what changes.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    /// <summary>Surfaces at least this smooth (or any metal) are lit per pixel: their highlights are small.</summary>
    public const float PerPixelFromSmoothness = 0.3f;
    /// <summary>
    /// Meshes with more vertices than this are lit per pixel whatever their look: software OpenGL
    /// shades vertices on one thread, and a dense sculpture costs more there than in its pixels.
    /// Counted in vertices, not triangles: a wall surface's drawn triangles come and go, and its
    /// light must not switch from one way to the other as they do.
    /// </summary>
    public const int PerVertexUpToVertices = 3000;

    public readonly GlProgram Program;
    public readonly LitVariant Variant;
    public readonly int ViewProj, Shininess, HighlightStrength, RimStrength, Metallic, Lit, MainTex, CameraPos, LightDir, LightColor, SkyAmbient, GroundAmbient,
        ShadowMap, ShadowFromWorld, WorldFromWindow, ShadowTexel, ShadowStrength, NormalOffset, ShadowDepthScale;

    /// <summary>The camera pass whose frame-wide values were last set on this program (see SceneRenderer).</summary>
    public int FramePass = -1;

    private float _smoothness, _metallic;
    private int _lit;

    public LitProgram(LitVariant variant)
    {
        Variant = variant;
        Program = new GlProgram(Shaders.Lit(Shaders.LitVertex, variant), Shaders.Lit(Shaders.LitFragment, variant), Describe(variant));
        var p = Program;
        ViewProj = p.Location("uViewProj"); Metallic = p.Location("uMetallic");
        Shininess = p.Location("uShininess"); HighlightStrength = p.Location("uHighlightStrength"); RimStrength = p.Location("uRimStrength");
        Lit = p.Location("uLit"); MainTex = p.Location("uMainTex"); CameraPos = p.Location("uCameraPos");
        LightDir = p.Location("uLightDir"); LightColor = p.Location("uLightColor"); SkyAmbient = p.Location("uSkyAmbient");
        GroundAmbient = p.Location("uGroundAmbient"); ShadowMap = p.Location("uShadowMap");
        ShadowFromWorld = p.Location("uShadowFromWorld"); WorldFromWindow = p.Location("uWorldFromWindow"); ShadowTexel = p.Location("uShadowTexel");
        ShadowStrength = p.Location("uShadowStrength"); NormalOffset = p.Location("uNormalOffset");
        ShadowDepthScale = p.Location("uShadowDepthScale");
        ForgetBatchValues();
    }

    private static string Describe(LitVariant v)
    {
        string shading = v.Shading switch { Shading.PerVertex => "lit (per vertex)", Shading.Unlit => "unlit", _ => "lit (per pixel)" };
        string shadows = v.Shading == Shading.Unlit ? "" : v.Shadows switch { ShadowLookup.None => ", unshadowed", ShadowLookup.Hard => ", hard shadows", _ => ", soft shadows" };
        return shading + shadows + (v.Textured ? ", textured" : "") + (v.WorldSpace ? ", in world space" : "");
    }

    public bool Valid => Program.Valid;

    /// <summary>Whether a batch of this look is drawn per pixel.</summary>
    public static bool WantsPerPixel(in BatchKey key) =>
        (key.Mesh.ShadingVertexCount ?? key.Mesh.VertexCount) > PerVertexUpToVertices
        || !key.LitPerVertex && (key.Smoothness >= PerPixelFromSmoothness || key.Metallic > 0f);

    /// <summary>Forgets the values last set (at the start of a pass: another pass may have set others).</summary>
    public void ForgetBatchValues()
    {
        _smoothness = _metallic = float.NaN;
        _lit = -1;
    }

    /// <summary>Sets a batch's material values where they differ from the last batch's.</summary>
    public void SetBatch(in BatchKey key)
    {
        if (!key.Smoothness.Equals(_smoothness))
        {
            _smoothness = key.Smoothness;
            var (shininess, highlight, rim) = HighlightOf(key.Smoothness);
            GlProgram.SetFloat(Shininess, shininess);
            GlProgram.SetFloat(HighlightStrength, highlight);
            GlProgram.SetFloat(RimStrength, rim);
        }
        if (!key.Metallic.Equals(_metallic)) { GlProgram.SetFloat(Metallic, Math.Clamp(key.Metallic, 0f, 1f)); _metallic = key.Metallic; }
        int lit = key.Lit ? 1 : 0;
        if (lit != _lit) { GlProgram.SetInt(Lit, lit); _lit = lit; }
    }

    /// <summary>
    /// A smoothness's highlight: the Blinn-Phong exponent (tighter when smoother), the highlight's
    /// strength (normalized by the exponent, so a tight highlight is not dimmer overall) and the
    /// fresnel rim's strength.
    /// </summary>
    public static (float Shininess, float Highlight, float Rim) HighlightOf(float smoothness)
    {
        float s = Math.Clamp(smoothness, 0f, 1f);
        float shininess = MathF.Pow(2f, 2f + s * 9f);
        float strength = 0.03f + (1f - 0.03f) * s * s;
        return (shininess, strength * (shininess + 8f) / 25f, s * 0.8f);
    }

    public void Dispose() => Program.Dispose();
}
