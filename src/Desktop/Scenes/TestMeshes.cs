/*
 * Generates simple meshes and a checker texture in code. Each shape method fills parallel lists of
 * positions, normals and colours plus a list of triangle indices, and Build turns them into a
 * mesh. Triangles go through OrientedTriangle, which fixes their winding, so callers may list
 * corners in either order. Vertices are shared only where neighbouring triangles can use the same
 * normal; hard edges get their own copies. The methods keep no state between calls.
 */
namespace Chiselwork.Desktop.Scenes;

/// <summary>Simple shapes for the program's own scenes, wound with outward normals = cross(b - a, c - a).</summary>
public static class TestMeshes
{
    /// <summary>A unit cube centred on the origin, flat faces, each face its own colour (order: -z, +z, -x, +x, -y, +y).</summary>
    public static Mesh Cube(ReadOnlySpan<Color> faceColors)
    {
        // Four vertices per face, 24 in all, because a corner shared by three faces could not hold
        // three normals and colours.
        var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
        Vector3[] normals = [-Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY];
        for (int f = 0; f < 6; f++)
        {
            var normal = normals[f];
            // The helper axis must not be parallel to the normal, or the cross product below would
            // be zero; the top and bottom faces therefore use X.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            int b = v.Count;
            foreach (var (su, sw) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // Normal, u and w are perpendicular unit vectors, so halving their sum lands on a
                // cube corner: for +z, u is Y and w is -X, and (-1, -1) gives (0.5, -0.5, 0.5).
                v.Add((normal + u * su + w * sw) * 0.5f); n.Add(normal);
                // Any count other than six, an empty span included, makes the whole cube white.
                c.Add(faceColors.Length == 6 ? faceColors[f] : Color.white);
            }
            OrientedTriangle(t, v, b, b + 1, b + 2, normal);
            OrientedTriangle(t, v, b, b + 2, b + 3, normal);
        }
        return Build("Cube", v, n, c, t);
    }

    /// <summary>A prism of unit length along z on a triangle of unit side, centred on the origin, flat faces, all one colour.</summary>
    public static Mesh Prism(Color colour)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
        float h = MathF.Sqrt(3f) / 2f;
        // The height h is about 0.866; corners at -h/3 (-0.289) and 2h/3 (0.577) put the
        // triangle's centroid on the z axis.
        Vector3[] corner = [new(-0.5f, -h / 3f, 0f), new(0.5f, -h / 3f, 0f), new(0f, 2f * h / 3f, 0f)];
        void Face(Vector3[] points)
        {
            var normal = Vector3.Normalize(Vector3.Cross(points[1] - points[0], points[2] - points[0]));
            var middle = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Length;
            // The prism is convex and surrounds the origin, so the direction to a face's middle
            // tells outside from inside, whatever order the points came in.
            if (Vector3.Dot(normal, middle) < 0f) normal = -normal;
            int b = v.Count;
            foreach (var p in points) { v.Add(p); n.Add(normal); c.Add(colour); }
            // Fans out from the first point: a triangle gives one triangle, a quad gives (0, 1, 2)
            // and (0, 2, 3). Points must therefore follow the face's edge in order.
            for (int k = 1; k + 1 < points.Length; k++) OrientedTriangle(t, v, b, b + k, b + k + 1, normal);
        }
        var back = new Vector3(0f, 0f, 0.5f);
        Face([corner[0] - back, corner[1] - back, corner[2] - back]);
        Face([corner[0] + back, corner[1] + back, corner[2] + back]);
        for (int e = 0; e < 3; e++)
        {
            var a = corner[e];
            var b = corner[(e + 1) % 3];
            Face([a - back, b - back, b + back, a + back]);
        }
        return Build("Prism", v, n, c, t);
    }

    /// <summary>A UV sphere of radius 0.5.</summary>
    public static Mesh Sphere(int rings = 24, int segments = 36)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first position at the full turn, so every row has
            // segments + 1 vertices and the index sums below need no wrap-around.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                // This is a unit vector, so it serves directly as the normal and, halved, as the
                // position.
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(p * 0.5f); n.Add(p); c.Add(Color.white);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row;
                // Without an outward direction the triangle's centroid is used, which works
                // because the sphere is centred on the origin. At the poles one triangle of each
                // pair collapses to almost nothing.
                OrientedTriangle(t, v, a, b, a + 1);
                OrientedTriangle(t, v, a + 1, b, b + 1);
            }
        return Build("Sphere", v, n, c, t);
    }

    /// <summary>A closed cylinder of radius 0.5 and height 1 around the y axis.</summary>
    public static Mesh Cylinder(int segments = 40)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            v.Add(d * 0.5f - Vector3.UnitY * 0.5f); n.Add(d); c.Add(Color.white);
            v.Add(d * 0.5f + Vector3.UnitY * 0.5f); n.Add(d); c.Add(Color.white);
        }
        for (int s = 0; s < segments; s++)
        {
            // Vertices come in bottom and top pairs: a and a + 1 are this pair, a + 2 and a + 3
            // the next.
            int a = s * 2;
            OrientedTriangle(t, v, a, a + 1, a + 2);
            OrientedTriangle(t, v, a + 1, a + 3, a + 2);
        }
        foreach (float y in new[] { -0.5f, 0.5f })
        {
            // Each cap has its own centre and rim vertices, since its normals point along y while
            // those of the side point outwards.
            int centre = v.Count;
            var normal = new Vector3(0, MathF.Sign(y), 0);
            v.Add(new Vector3(0, y, 0)); n.Add(normal); c.Add(Color.white);
            for (int s = 0; s <= segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                v.Add(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f)); n.Add(normal); c.Add(Color.white);
            }
            for (int s = 0; s < segments; s++) OrientedTriangle(t, v, centre, centre + 1 + s, centre + 2 + s, normal);
        }
        return Build("Cylinder", v, n, c, t);
    }

    /// <summary>A flat square of side 1 in the xz plane, facing up, its texture repeated <paramref name="tiles"/> times across.</summary>
    public static Mesh Plane(float tiles = 1f)
    {
        var v = new List<Vector3> { new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f) };
        var n = new List<Vector3> { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var c = new List<Color> { Color.white, Color.white, Color.white, Color.white };
        var t = new List<int>();
        // The direction must be given: the square passes through the origin, so its centroid is at
        // right angles to the normal and decides nothing. Corners 0, 1, 2 face down as listed and
        // are stored as 0, 2, 1.
        OrientedTriangle(t, v, 0, 1, 2, Vector3.UnitY);
        OrientedTriangle(t, v, 0, 2, 3, Vector3.UnitY);
        var mesh = Build("Plane", v, n, c, t);
        // One entry per vertex, in the order of v. With tiles above 1 the coordinates pass 1, so
        // the pattern repeats only on a texture that wraps, as Checker's does.
        mesh.uv = [new(0, 0), new(tiles, 0), new(tiles, tiles), new(0, tiles)];
        return mesh;
    }

    // Adds a triangle turned so that cross(b - a, c - a) points away from the centre (or along `outward`).
    private static void OrientedTriangle(List<int> t, List<Vector3> v, int a, int b, int c, Vector3? outward = null)
    {
        var normal = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        var centroid = (v[a] + v[b] + v[c]) / 3f;
        var want = outward ?? centroid;
        // A zero product, as from a collapsed triangle, keeps the given order.
        if (Vector3.Dot(normal, want) >= 0f) t.AddRange([a, b, c]);
        else t.AddRange([a, c, b]);
    }

    /// <summary>A two-tone checker texture of <paramref name="cells"/> x <paramref name="cells"/> squares.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var tex = new Texture2D(size, size, "Checker") { wrapMode = TextureWrapMode.Repeat };
        // 32 pixels in 4 cells gives 8 per cell. The division rounds down, so size should be a
        // multiple of cells; the minimum of 1 keeps the divisions below valid when cells exceeds
        // size.
        int cell = Math.Max(1, size / cells);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The lists v, n and c must have equal counts, and t holds indices into them, three per
    /// triangle.
    /// </summary>
    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Color> c, List<int> t)
    {
        var mesh = new Mesh(name) { vertices = v.ToArray() };
        mesh.normals = n.ToArray();
        mesh.colors = c.ToArray();
        mesh.triangles = t.ToArray();
        return mesh;
    }
}
