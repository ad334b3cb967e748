namespace Chiselwork.Game.Content;

/// <summary>Factory of the signed-distance primitives and of unions over many shapes.</summary>
public static class Sdf
{
    public static SdfNode Sphere(float radius) => new SdfSphere(radius);
    public static SdfNode Sphere(Vector3 centre, float radius) => new SdfSphere(radius).Move(centre);
    public static SdfNode Box(float hx, float hy, float hz) => new SdfBox(new Vector3(hx, hy, hz), 0f);
    public static SdfNode RoundBox(float hx, float hy, float hz, float radius) => new SdfBox(new Vector3(hx, hy, hz), radius);
    public static SdfNode Capsule(Vector3 a, Vector3 b, float radius) => new SdfCapsule(a, b, radius, radius);
    /// <summary>A capsule whose radius goes from ra at a to rb at b.</summary>
    public static SdfNode Capsule(Vector3 a, Vector3 b, float ra, float rb) => new SdfCapsule(a, b, ra, rb);
    /// <summary>A ring in the xz plane around the y axis.</summary>
    public static SdfNode Torus(float ringRadius, float tubeRadius) => new SdfTorus(ringRadius, tubeRadius);
    /// <summary>A cylinder along y, centred on the origin.</summary>
    public static SdfNode Cylinder(float radius, float halfHeight) => new SdfCylinder(radius, halfHeight);
    /// <summary>A cone along y from radius r1 at y = 0 to r2 at y = height (flat ends).</summary>
    public static SdfNode Cone(float r1, float r2, float height) => new SdfCone(r1, r2, height);
    public static SdfNode Ellipsoid(float rx, float ry, float rz) => new SdfEllipsoid(new Vector3(rx, ry, rz));
    public static SdfNode Ellipsoid(Vector3 centre, float rx, float ry, float rz) => new SdfEllipsoid(new Vector3(rx, ry, rz)).Move(centre);

    /// <summary>Everything above the height y (a half-space, for flat cuts).</summary>
    public static SdfNode Above(float y) => new SdfHalfSpace(y);

    public static SdfNode Union(params SdfNode[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("A union needs at least one shape");
        var node = parts[0];
        for (int i = 1; i < parts.Length; i++) node = new SdfUnion(node, parts[i]);
        return node;
    }

    public static SdfNode SmoothUnion(float k, params SdfNode[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("A union needs at least one shape");
        var node = parts[0];
        for (int i = 1; i < parts.Length; i++) node = new SdfSmoothUnion(node, parts[i], k);
        return node;
    }
}
