namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// When per-vertex light is as good as per-pixel light on a glossy surface of flat, flat-shaded
/// faces without a texture: within a level of 255. On a flat face the normal is the same
/// everywhere, and with it the ambient and the direct light; only the highlight and the rim change
/// with the direction to the eye, and per vertex they are interpolated linearly over each triangle.
/// That is off by at most an eighth of the angle the triangle spans from the eye, squared, times how
/// sharply they curve: the highlight (cos^shininess of the half vector's angle to the normal, the half
/// vector turning 1/|l + v| as fast as the view) by strength * shininess / |l + v|^2, the rim
/// ((1 - n.v)^5) by 20 times its strength; both doubled for the terms this leaves out (the half
/// vector's own bending, views turning in two directions at once).
/// </summary>
internal readonly struct PerVertexLight
{
    /// <summary>How far per-vertex light may stray from per-pixel light.</summary>
    public const float Within = 1f / 255f;
    /// <summary>Below this |l + v| (light and view nearly opposite, both glancing) the highlight turns too fast to trust.</summary>
    private const float LeastHalfway = 0.05f;
    private const float Margin = 2f;

    private readonly float _highlight, _rim;

    /// <param name="smoothness">The surface's smoothness (see <see cref="LitProgram.HighlightOf"/>).</param>
    /// <param name="light">The light's brightest channel.</param>
    /// <param name="rimLight">The brightest channel of what the rim is made of (sky ambient and a quarter of the light).</param>
    public PerVertexLight(float smoothness, float light, float rimLight)
    {
        var (shininess, highlight, rim) = LitProgram.HighlightOf(smoothness);
        _highlight = Margin * highlight * light * shininess;
        _rim = Margin * 20f * rim * rimLight;
    }

    /// <summary>
    /// Whether triangles no longer than <paramref name="span"/>, no nearer the eye than
    /// <paramref name="nearest"/>, may be lit per vertex; <paramref name="halfway"/>: |l + v| towards
    /// the eye from somewhere on them (l towards the light, v towards the eye).
    /// </summary>
    public bool Allows(float span, float nearest, float halfway)
    {
        if (nearest <= 0f) return false;
        float angle = span / nearest;
        // Over the triangles the view turns by up to their angle, and |l + v| with it.
        float least = halfway - angle;
        if (least < LeastHalfway) return false;
        return angle * angle * 0.125f * (_highlight / (least * least) + _rim) <= Within;
    }
}
