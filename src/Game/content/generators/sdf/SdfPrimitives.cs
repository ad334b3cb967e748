/*
 * Computes signed distances to basic solids from the query point; the torus, cylinder and cone
 * first reduce it to a radius around y and a height. None overrides Sample, so a shape is white
 * until painted. MarchingCubes reuses coarse values that lie far from zero, so a formula that
 * greatly overstates distance can lose surface.
 */
namespace Chiselwork.Game.Content;

// The primitive shapes, each in its own local frame; transforms are separate nodes.

internal sealed class SdfSphere(float radius) : SdfNode
{
    private readonly float m_radius = radius;
    public override float Distance(Vector3 p) => p.Length() - m_radius;
}

internal sealed class SdfBox(Vector3 halfExtents, float rounding) : SdfNode
{
    /// <summary>
    /// Shrunk by the rounding that Distance subtracts again, so the outer size stays halfExtents:
    /// half size 1 with rounding 0.2 gives 1.2 - 0.2 = 1 at x = 2.
    /// </summary>
    private readonly Vector3 m_inner = halfExtents - new Vector3(rounding);
    private readonly float m_rounding = rounding;

    public override float Distance(Vector3 p)
    {
        var q = Vector3.Abs(p) - m_inner;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        // Below zero only within the inner box, where outside is 0, so at most one of the two
        // terms counts.
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside - m_rounding;
    }
}

/// <summary>A segment swept by a sphere whose radius varies linearly along it.</summary>
internal sealed class SdfCapsule(Vector3 a, Vector3 b, float ra, float rb) : SdfNode
{
    private readonly Vector3 m_a = a, m_ba = b - a;
    private readonly float m_ra = ra, m_rb = rb;
    /// <summary>
    /// The floor avoids 0 / 0 when a equals b; h is then 0 and the shape is a sphere of radius ra.
    /// </summary>
    private readonly float m_baLengthSq = MathF.Max((b - a).LengthSquared(), 1e-12f);

    public override float Distance(Vector3 p)
    {
        var pa = p - m_a;
        float h = Mathf.Clamp01(Vector3.Dot(pa, m_ba) / m_baLengthSq);
        return (pa - m_ba * h).Length() - (m_ra + (m_rb - m_ra) * h);
    }
}

internal sealed class SdfTorus(float ringRadius, float tubeRadius) : SdfNode
{
    private readonly float m_ring = ringRadius, m_tube = tubeRadius;

    public override float Distance(Vector3 p)
    {
        float qx = MathF.Sqrt(p.X * p.X + p.Z * p.Z) - m_ring;
        return MathF.Sqrt(qx * qx + p.Y * p.Y) - m_tube;
    }
}

internal sealed class SdfCylinder(float radius, float halfHeight) : SdfNode
{
    private readonly float m_radius = radius, m_halfHeight = halfHeight;

    public override float Distance(Vector3 p)
    {
        float dx = MathF.Sqrt(p.X * p.X + p.Z * p.Z) - m_radius;
        float dy = MathF.Abs(p.Y) - m_halfHeight;
        float ox = MathF.Max(dx, 0f), oy = MathF.Max(dy, 0f);
        // The first term counts inside, the root outside. With radius 1 and half height 2, the
        // point (4, 6, 0) gives dx = 3, dy = 4 and a distance of 5.
        return MathF.Min(MathF.Max(dx, dy), 0f) + MathF.Sqrt(ox * ox + oy * oy);
    }
}

/// <summary>A capped cone (frustum) along y from radius r1 at y = 0 to r2 at y = height.</summary>
internal sealed class SdfCone : SdfNode
{
    private readonly float m_r1, m_r2, m_halfHeight;
    private readonly Vector2 m_k1, m_k2;
    private readonly float m_k2LengthSq;

    public SdfCone(float r1, float r2, float height)
    {
        m_r1 = r1; m_r2 = r2; m_halfHeight = height * 0.5f;
        m_k1 = new Vector2(r2, m_halfHeight);
        m_k2 = new Vector2(r2 - r1, 2f * m_halfHeight);
        m_k2LengthSq = m_k2.LengthSquared();
    }

    public override float Distance(Vector3 p)
    {
        var q = new Vector2(MathF.Sqrt(p.X * p.X + p.Z * p.Z), p.Y - m_halfHeight);
        // ca is the offset from the nearer end disc and cb the offset from the slanted side,
        // clamped to the stretch between the two rims.
        var ca = new Vector2(q.X - MathF.Min(q.X, q.Y < 0f ? m_r1 : m_r2), MathF.Abs(q.Y) - m_halfHeight);
        var cb = q - m_k1 + m_k2 * Mathf.Clamp01(Vector2.Dot(m_k1 - q, m_k2) / m_k2LengthSq);
        // Inside means both nearer the axis than the slanted side and between the end planes.
        float s = cb.X < 0f && ca.Y < 0f ? -1f : 1f;
        return s * MathF.Sqrt(MathF.Min(ca.LengthSquared(), cb.LengthSquared()));
    }
}

/// <summary>An ellipsoid; the distance is a close bound, exact on the axes.</summary>
internal sealed class SdfEllipsoid(Vector3 radii) : SdfNode
{
    private readonly Vector3 m_inv = Vector3.One / radii;
    private readonly Vector3 m_invSq = Vector3.One / (radii * radii);
    private readonly float m_minRadius = MathF.Min(radii.X, MathF.Min(radii.Y, radii.Z));

    public override float Distance(Vector3 p)
    {
        float k0 = (p * m_inv).Length();
        float k1 = (p * m_invSq).Length();
        // At the centre the quotient below would be 0 / 0; the nearest surface there lies along
        // the shortest radius.
        if (k1 < 1e-9f) return -m_minRadius;
        return k0 * (k0 - 1f) / k1;
    }
}

internal sealed class SdfHalfSpace(float height) : SdfNode
{
    private readonly float m_height = height;
    public override float Distance(Vector3 p) => m_height - p.Y;
}
