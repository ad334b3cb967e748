/*
 * Wraps one or two child shapes in a node that changes the query point, the distance or the
 * colour, so a shape is a tree walked from its root on each query. Transforms carry the point back
 * into the child's frame, and the last call in a chain is the outermost node: Rotate then Move
 * turns the shape about its own origin, then shifts it. MarchingCubes takes geometry and normals
 * from Distance and colours from Sample, so both must return the same value for a point.
 */
namespace Chiselwork.Game.Content;

// Combinations and transforms of shapes. Colours follow the part that is nearest (or blend
// across a smooth seam) so a painted part keeps its colour where it meets another.

internal sealed class SdfTranslate(SdfNode child, Vector3 offset) : SdfNode
{
    private readonly SdfNode m_child = child;
    private readonly Vector3 m_offset = offset;
    public override float Distance(Vector3 p) => m_child.Distance(p - m_offset);
    public override float Sample(Vector3 p, out Color colour) => m_child.Sample(p - m_offset, out colour);
}

internal sealed class SdfRotate(SdfNode child, Quaternion rotation) : SdfNode
{
    private readonly SdfNode m_child = child;
    /// <summary>
    /// Normalized first because a quaternion that is not of unit length would also scale the point
    /// and distort the distances.
    /// </summary>
    private readonly Quaternion m_inverse = Quaternion.Inverse(Quaternion.Normalize(rotation));
    public override float Distance(Vector3 p) => m_child.Distance(Vector3.Transform(p, m_inverse));
    public override float Sample(Vector3 p, out Color colour) => m_child.Sample(Vector3.Transform(p, m_inverse), out colour);
}

/// <summary>
/// The child answers in its own units, so its distance is multiplied back. A unit sphere scaled by
/// 2 and asked at x = 4 looks up x = 2, gets 1 and returns 2. The scale must be positive.
/// </summary>
internal sealed class SdfScale(SdfNode child, float scale) : SdfNode
{
    private readonly SdfNode m_child = child;
    private readonly float m_scale = scale, m_invScale = 1f / scale;
    public override float Distance(Vector3 p) => m_child.Distance(p * m_invScale) * m_scale;
    public override float Sample(Vector3 p, out Color colour) => m_child.Sample(p * m_invScale, out colour) * m_scale;
}

/// <summary>
/// Folds negative x onto positive x, so only the child's x &gt;= 0 half is read and anything it has
/// at negative x disappears.
/// </summary>
internal sealed class SdfMirrorX(SdfNode child) : SdfNode
{
    private readonly SdfNode m_child = child;
    public override float Distance(Vector3 p) => m_child.Distance(new Vector3(MathF.Abs(p.X), p.Y, p.Z));
    public override float Sample(Vector3 p, out Color colour) => m_child.Sample(new Vector3(MathF.Abs(p.X), p.Y, p.Z), out colour);
}

internal sealed class SdfPaint(SdfNode child, Color colour) : SdfNode
{
    private readonly SdfNode m_child = child;
    private readonly Color m_colour = colour;
    public override float Distance(Vector3 p) => m_child.Distance(p);
    /// <summary>
    /// Asks the child for Distance, not Sample, so this colour overrides any painted deeper down.
    /// </summary>
    public override float Sample(Vector3 p, out Color colour) { colour = m_colour; return m_child.Distance(p); }
}

internal sealed class SdfRound(SdfNode child, float radius) : SdfNode
{
    private readonly SdfNode m_child = child;
    private readonly float m_radius = radius;
    public override float Distance(Vector3 p) => m_child.Distance(p) - m_radius;
    public override float Sample(Vector3 p, out Color colour) => m_child.Sample(p, out colour) - m_radius;
}

internal sealed class SdfShell(SdfNode child, float thickness) : SdfNode
{
    private readonly SdfNode m_child = child;
    /// <summary>
    /// The wall straddles the child's surface: a thickness of 0.2 keeps child distances between
    /// -0.1 and 0.1.
    /// </summary>
    private readonly float m_half = thickness * 0.5f;
    public override float Distance(Vector3 p) => MathF.Abs(m_child.Distance(p)) - m_half;
    public override float Sample(Vector3 p, out Color colour) => MathF.Abs(m_child.Sample(p, out colour)) - m_half;
}

internal sealed class SdfUnion(SdfNode a, SdfNode b) : SdfNode
{
    private readonly SdfNode m_a = a, m_b = b;
    public override float Distance(Vector3 p) => MathF.Min(m_a.Distance(p), m_b.Distance(p));

    public override float Sample(Vector3 p, out Color colour)
    {
        float da = m_a.Sample(p, out var ca), db = m_b.Sample(p, out var cb);
        colour = da <= db ? ca : cb;
        return MathF.Min(da, db);
    }
}

internal sealed class SdfSmoothUnion(SdfNode a, SdfNode b, float k) : SdfNode
{
    private readonly SdfNode m_a = a, m_b = b;
    private readonly float m_k = MathF.Max(k, 1e-5f);

    public override float Distance(Vector3 p)
    {
        float da = m_a.Distance(p), db = m_b.Distance(p);
        // h is the weight of a: 1 once a is nearer by k or more, 0 once b is, which leaves the
        // plain minimum. At equal distances h = 0.5 and the result drops by k / 4, filling the
        // seam.
        float h = Mathf.Clamp01(0.5f + 0.5f * (db - da) / m_k);
        return db + (da - db) * h - m_k * h * (1f - h);
    }

    public override float Sample(Vector3 p, out Color colour)
    {
        float da = m_a.Sample(p, out var ca), db = m_b.Sample(p, out var cb);
        float h = Mathf.Clamp01(0.5f + 0.5f * (db - da) / m_k);
        // A narrower colour seam than the shape seam keeps painted details crisp.
        float hc = Mathf.SmoothStep(0f, 1f, (h - 0.5f) * 3f + 0.5f);
        // hc goes from 0 to 1 while h goes from 1/3 to 2/3, so colours mix only where the
        // distances differ by less than k / 3.
        colour = Color.Lerp(cb, ca, hc);
        return db + (da - db) * h - m_k * h * (1f - h);
    }
}

/// <summary>Carves b out of a; k above 0 rounds the cut edge.</summary>
internal sealed class SdfSubtract(SdfNode a, SdfNode b, float k) : SdfNode
{
    private readonly SdfNode m_a = a, m_b = b;
    private readonly float m_k = k;

    private float Combine(float da, float db)
    {
        // Negating b's distance turns b inside out, so the maximum keeps what is in a but not in
        // b. Returning here also keeps a zero k out of the division below.
        if (m_k <= 0f) return MathF.Max(da, -db);
        float h = Mathf.Clamp01(0.5f - 0.5f * (db + da) / m_k);
        return da + (-db - da) * h + m_k * h * (1f - h);
    }

    public override float Distance(Vector3 p) => Combine(m_a.Distance(p), m_b.Distance(p));
    /// <summary>
    /// Only a is asked for a colour, so the walls of the cut take a's colour and paint on b is
    /// ignored.
    /// </summary>
    public override float Sample(Vector3 p, out Color colour) => Combine(m_a.Sample(p, out colour), m_b.Distance(p));
}

internal sealed class SdfIntersect(SdfNode a, SdfNode b) : SdfNode
{
    private readonly SdfNode m_a = a, m_b = b;
    public override float Distance(Vector3 p) => MathF.Max(m_a.Distance(p), m_b.Distance(p));
    public override float Sample(Vector3 p, out Color colour) => MathF.Max(m_a.Sample(p, out colour), m_b.Distance(p));
}

/// <summary>
/// What a and b share, with the edge where their surfaces meet rounded over about k. A plain
/// intersection leaves a sharp crease there, which marching cubes cut into a staircase: the
/// normals flip from one face to the other at every cell, and the lighting shows the steps.
/// </summary>
internal sealed class SdfSmoothIntersect(SdfNode a, SdfNode b, float k) : SdfNode
{
    private readonly SdfNode m_a = a, m_b = b;
    private readonly float m_k = MathF.Max(k, 1e-5f);

    private float Combine(float da, float db)
    {
        // Signs are opposite to the smooth union: h reaches 1 when a's distance is larger by k,
        // which picks the maximum, and the k / 4 added at equal distances trims the crease.
        float h = Mathf.Clamp01(0.5f - 0.5f * (db - da) / m_k);
        return db + (da - db) * h + m_k * h * (1f - h);
    }

    public override float Distance(Vector3 p) => Combine(m_a.Distance(p), m_b.Distance(p));
    public override float Sample(Vector3 p, out Color colour) => Combine(m_a.Sample(p, out colour), m_b.Distance(p));
}
