namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// Every variant of the lit program, built once, and the choice of one for a batch. A variant that
/// did not build is stood in for by the per-pixel, textured one of the same shadow look-up (which
/// draws every look, with the default white texture where there is none); without that either, the
/// batch is not drawn.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    private static readonly int ShadowLookups = Enum.GetValues<ShadowLookup>().Length;
    private readonly LitProgram?[] _programs;

    public LitPrograms()
    {
        _programs = new LitProgram?[Enum.GetValues<Shading>().Length * ShadowLookups * 4];
        foreach (var shading in Enum.GetValues<Shading>())
            foreach (var shadows in Enum.GetValues<ShadowLookup>())
                foreach (bool textured in new[] { false, true })
                    foreach (bool worldSpace in new[] { false, true })
                    {
                        var variant = new LitVariant(shading, shadows, textured, worldSpace);
                        // An unlit surface has no use for the shadow map: one program per texturing.
                        if (variant.Effective != variant) continue;
                        _programs[IndexOf(variant)] = new LitProgram(variant);
                    }
    }

    /// <summary>The program for a batch, or null when neither it nor its stand-in built.</summary>
    public LitProgram? For(in BatchKey key, ShadowLookup shadows, bool textured)
    {
        var shading = !key.Lit ? Shading.Unlit : LitProgram.WantsPerPixel(key) ? Shading.PerPixel : Shading.PerVertex;
        var want = _programs[IndexOf(new LitVariant(shading, shadows, textured, key.Mesh.WorldSpace).Effective)];
        if (want is { Valid: true }) return want;
        // A merged mesh draws right through the instanced variant too (one instance, no transform, no tint).
        if (key.Mesh.WorldSpace && _programs[IndexOf(new LitVariant(shading, shadows, textured).Effective)] is { Valid: true } instanced) return instanced;
        var standIn = _programs[IndexOf(new LitVariant(Shading.PerPixel, key.Lit ? shadows : ShadowLookup.None, true))];
        return standIn is { Valid: true } ? standIn : null;
    }

    /// <summary>Forgets every program's last batch values (at the start of a pass).</summary>
    public void ForgetBatchValues()
    {
        foreach (var p in _programs) p?.ForgetBatchValues();
    }

    private static int IndexOf(in LitVariant v) => (((int)v.Shading * ShadowLookups + (int)v.Shadows) * 2 + (v.Textured ? 1 : 0)) * 2 + (v.WorldSpace ? 1 : 0);

    public void Dispose()
    {
        foreach (var p in _programs) p?.Dispose();
    }
}
