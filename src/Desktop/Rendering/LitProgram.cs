namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// One variant of the lit program (lighting per vertex or per pixel), its uniforms looked up once,
/// and the per-batch values last set on it, so a pass sets only what changes.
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
    public readonly int ViewProj, Smoothness, Metallic, Lit, MainTex, CameraPos, LightDir, LightColor, SkyAmbient, GroundAmbient,
        Shadows, ShadowMap, LightViewProj, ShadowTexel, ShadowStrength, NormalOffset, SoftShadows, ShadowDepthScale;

    private float _smoothness, _metallic;
    private int _lit, _shadows;

    public LitProgram(bool perVertex)
    {
        Program = new GlProgram(Shaders.Lit(Shaders.LitVertex, perVertex), Shaders.Lit(Shaders.LitFragment, perVertex), perVertex ? "lit (per vertex)" : "lit");
        var p = Program;
        ViewProj = p.Location("uViewProj"); Smoothness = p.Location("uSmoothness"); Metallic = p.Location("uMetallic");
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
        if (!key.Smoothness.Equals(_smoothness)) { GlProgram.SetFloat(Smoothness, key.Smoothness); _smoothness = key.Smoothness; }
        if (!key.Metallic.Equals(_metallic)) { GlProgram.SetFloat(Metallic, key.Metallic); _metallic = key.Metallic; }
        int lit = key.Lit ? 1 : 0;
        if (lit != _lit) { GlProgram.SetInt(Lit, lit); _lit = lit; }
        int wantShadows = shadows ? 1 : 0;
        if (wantShadows != _shadows) { GlProgram.SetInt(Shadows, wantShadows); _shadows = wantShadows; }
    }

    public void Dispose() => Program.Dispose();
}
