namespace Chiselwork.Desktop.Rendering;

/// <summary>How a variant of the lit program shades: lit per vertex, per pixel, or only coloured.</summary>
internal enum Shading { PerVertex, PerPixel, Unlit }

/// <summary>
/// One variant of the lit program (lighting per vertex, per pixel, or none), its uniforms looked up
/// once, and the per-batch values last set on it, so a pass sets only what changes.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    /// <summary>Surfaces at least this smooth (or any metal) are lit per pixel: their highlights are small.</summary>
    public const float PerPixelFromSmoothness = 0.3f;
    /// <summary>
    /// Meshes with more indices than this are lit per pixel whatever their look: software OpenGL
    /// shades vertices on one thread, and a dense sculpture costs more there than in its pixels.
    /// </summary>
    public const int PerVertexUpToIndices = 3000;

    public readonly GlProgram Program;
    public readonly int ViewProj, Shininess, HighlightStrength, RimStrength, Metallic, Lit, MainTex, CameraPos, LightDir, LightColor, SkyAmbient, GroundAmbient,
        Shadows, ShadowMap, LightViewProj, ShadowTexel, ShadowStrength, NormalOffset, SoftShadows, ShadowDepthScale;

    private float _smoothness, _metallic;
    private int _lit, _shadows;

    public LitProgram(Shading shading)
    {
        string name = shading switch { Shading.PerVertex => "lit (per vertex)", Shading.Unlit => "unlit", _ => "lit" };
        Program = new GlProgram(Shaders.Lit(Shaders.LitVertex, shading), Shaders.Lit(Shaders.LitFragment, shading), name);
        var p = Program;
        ViewProj = p.Location("uViewProj"); Metallic = p.Location("uMetallic");
        Shininess = p.Location("uShininess"); HighlightStrength = p.Location("uHighlightStrength"); RimStrength = p.Location("uRimStrength");
        Lit = p.Location("uLit"); MainTex = p.Location("uMainTex"); CameraPos = p.Location("uCameraPos");
        LightDir = p.Location("uLightDir"); LightColor = p.Location("uLightColor"); SkyAmbient = p.Location("uSkyAmbient");
        GroundAmbient = p.Location("uGroundAmbient"); Shadows = p.Location("uShadows"); ShadowMap = p.Location("uShadowMap");
        LightViewProj = p.Location("uLightViewProj"); ShadowTexel = p.Location("uShadowTexel");
        ShadowStrength = p.Location("uShadowStrength"); NormalOffset = p.Location("uNormalOffset");
        ShadowDepthScale = p.Location("uShadowDepthScale"); SoftShadows = p.Location("uSoftShadows");
        ForgetBatchValues();
    }

    public bool Valid => Program.Valid;

    /// <summary>Whether a batch of this look is drawn per pixel.</summary>
    public static bool WantsPerPixel(in BatchKey key) =>
        key.Smoothness >= PerPixelFromSmoothness || key.Metallic > 0f || key.Mesh.IndexCount > PerVertexUpToIndices;

    /// <summary>Forgets the values last set (at the start of a pass: another pass may have set others).</summary>
    public void ForgetBatchValues()
    {
        _smoothness = _metallic = float.NaN;
        _lit = _shadows = -1;
    }

    /// <summary>Sets a batch's material values where they differ from the last batch's.</summary>
    public void SetBatch(in BatchKey key, bool shadows)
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
        int wantShadows = shadows ? 1 : 0;
        if (wantShadows != _shadows) { GlProgram.SetInt(Shadows, wantShadows); _shadows = wantShadows; }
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
