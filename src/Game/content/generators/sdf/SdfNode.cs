namespace Chiselwork.Game.Content;

/// <summary>
/// A signed-distance shape: negative inside, positive outside, roughly the distance to the surface.
/// Nodes are immutable and thread-safe, so a field can be sampled in parallel.
/// </summary>
public abstract class SdfNode
{
    protected static readonly Color s_defaultColour = Color.white;

    /// <summary>Signed distance at a point.</summary>
    public abstract float Distance(Vector3 p);

    /// <summary>Signed distance and the surface colour of the nearest part.</summary>
    public virtual float Sample(Vector3 p, out Color colour)
    {
        colour = s_defaultColour;
        return Distance(p);
    }

    /// <summary>Outward surface direction: the normalised gradient (tetrahedral differences).</summary>
    public Vector3 Gradient(Vector3 p, float h = 0.002f)
    {
        var k0 = new Vector3(1f, -1f, -1f);
        var k1 = new Vector3(-1f, -1f, 1f);
        var k2 = new Vector3(-1f, 1f, -1f);
        var k3 = new Vector3(1f, 1f, 1f);
        var g = k0 * Distance(p + k0 * h) + k1 * Distance(p + k1 * h) + k2 * Distance(p + k2 * h) + k3 * Distance(p + k3 * h);
        return g.Normalized();
    }

    public SdfNode Move(float x, float y, float z) => new SdfTranslate(this, new Vector3(x, y, z));
    public SdfNode Move(Vector3 offset) => new SdfTranslate(this, offset);
    /// <summary>Rotates by Euler degrees (z, then x, then y, as the engine's transforms do).</summary>
    public SdfNode Rotate(float x, float y, float z) => new SdfRotate(this, Rotation.Euler(x, y, z));
    public SdfNode Scale(float s) => new SdfScale(this, s);
    public SdfNode Paint(Color colour) => new SdfPaint(this, colour);
    public SdfNode MirrorX() => new SdfMirrorX(this);
    public SdfNode Round(float r) => new SdfRound(this, r);
    public SdfNode Shell(float thickness) => new SdfShell(this, thickness);

    public SdfNode Union(SdfNode other) => new SdfUnion(this, other);
    public SdfNode SmoothUnion(SdfNode other, float k) => new SdfSmoothUnion(this, other, k);
    public SdfNode Subtract(SdfNode other) => new SdfSubtract(this, other, 0f);
    public SdfNode SmoothSubtract(SdfNode other, float k) => new SdfSubtract(this, other, k);
    public SdfNode Intersect(SdfNode other) => new SdfIntersect(this, other);
    public SdfNode SmoothIntersect(SdfNode other, float k) => new SdfSmoothIntersect(this, other, k);
}
