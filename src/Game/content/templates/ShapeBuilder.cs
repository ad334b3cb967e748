namespace Chiselwork.Game.Content;

/// <summary>
/// Builds simple meshes from boxes, bevelled boxes, spheres and surfaces of revolution, merged into
/// one mesh with smooth or flat normals and a vertex tint per part. Used for the geometry of the
/// stage, the tools and the levels.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly List<Vector3> m_vertices = new();
    private readonly List<Vector3> m_normals = new();
    private readonly List<Color> m_colours = new();
    private readonly List<int> m_triangles = new();
    private Color m_tint = Color.white;

    /// <summary>The vertex colour of the parts added from now on (white unless set); the material's colour is multiplied by it.</summary>
    public ShapeBuilder Tint(Color colour)
    {
        m_tint = colour;
        return this;
    }

    /// <summary>
    /// A box with every edge and corner cut off by <paramref name="bevel"/>, flat-faced: the catch-light
    /// along the cut edges is what makes a machined part read as one.
    /// </summary>
    public ShapeBuilder Chamfered(Vector3 centre, Vector3 size, float bevel, Quaternion rotation)
    {
        var h = size * 0.5f;
        var cell = ConvexCell.Box(-h, h);
        float b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.9f);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
            {
                // The four edges around each axis, then the eight corners.
                CutEdge(cell, new Vector3(sx, sy, 0f), h.X + h.Y - b);
                CutEdge(cell, new Vector3(sx, 0f, sy), h.X + h.Z - b);
                CutEdge(cell, new Vector3(0f, sx, sy), h.Y + h.Z - b);
                for (int sz = -1; sz <= 1; sz += 2)
                    CutEdge(cell, new Vector3(sx, sy, sz), h.X + h.Y + h.Z - b * 1.6f);
            }
        return Convex(cell, centre, rotation);
    }

    private static void CutEdge(ConvexCell cell, Vector3 direction, float along)
    {
        float length = direction.Length();
        cell.Clip(direction / length, along / length);
    }

    /// <summary>A convex polyhedron's faces, flat, placed at <paramref name="centre"/> and turned by <paramref name="rotation"/>.</summary>
    public ShapeBuilder Convex(ConvexCell cell, Vector3 centre, Quaternion rotation)
    {
        foreach (var face in cell.m_faces)
        {
            var a = cell.m_vertices[face[0]];
            var normal = Vector3.Zero;
            for (int k = 1; k + 1 < face.Length; k++)
                normal += Vector3.Cross(cell.m_vertices[face[k]] - a, cell.m_vertices[face[k + 1]] - a);
            normal = Vector3.Transform(Vector3.Normalize(normal), rotation);
            int first = m_vertices.Count;
            foreach (int index in face) AddVertex(centre + Vector3.Transform(cell.m_vertices[index], rotation), normal);
            for (int k = 1; k + 1 < face.Length; k++) { m_triangles.Add(first); m_triangles.Add(first + k); m_triangles.Add(first + k + 1); }
        }
        return this;
    }

    public ShapeBuilder Box(Vector3 centre, Vector3 size) => Box(centre, size, Quaternion.Identity);

    public ShapeBuilder Box(Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var h = size * 0.5f;
        // Each face: its normal and two in-plane axes (u x v = normal, so the winding faces outwards).
        Span<(Vector3 n, Vector3 u, Vector3 v)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            int start = m_vertices.Count;
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            AddVertex(centre + Vector3.Transform(c - du - dv, rotation), Vector3.Transform(n, rotation));
            AddVertex(centre + Vector3.Transform(c + du - dv, rotation), Vector3.Transform(n, rotation));
            AddVertex(centre + Vector3.Transform(c + du + dv, rotation), Vector3.Transform(n, rotation));
            AddVertex(centre + Vector3.Transform(c - du + dv, rotation), Vector3.Transform(n, rotation));
            m_triangles.Add(start); m_triangles.Add(start + 1); m_triangles.Add(start + 2);
            m_triangles.Add(start); m_triangles.Add(start + 2); m_triangles.Add(start + 3);
        }
        return this;
    }

    public ShapeBuilder Sphere(Vector3 centre, Vector3 radii, int segments = 16, int rings = 10)
    {
        int start = m_vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                AddVertex(centre + n * radii, Vector3.Normalize(n / radii));
            }
        }
        Grid(start, rings, segments);
        return this;
    }

    /// <summary>A surface of revolution about the y axis through <paramref name="centre"/>; the profile is (radius, height) from bottom to top.</summary>
    public ShapeBuilder Lathe(Vector3 centre, IReadOnlyList<Vector2> profile, int segments = 24) =>
        Lathe(centre, profile, Quaternion.Identity, segments);

    /// <summary>A surface of revolution whose axis, y before the turn, is turned by <paramref name="rotation"/> about <paramref name="centre"/>.</summary>
    public ShapeBuilder Lathe(Vector3 centre, IReadOnlyList<Vector2> profile, Quaternion rotation, int segments = 24)
    {
        int start = m_vertices.Count;
        for (int r = 0; r < profile.Count; r++)
        {
            // The profile's slope gives the normal's tilt.
            var prev = profile[Math.Max(0, r - 1)];
            var next = profile[Math.Min(profile.Count - 1, r + 1)];
            var tangent = next - prev;
            var n2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
                var p = profile[r];
                AddVertex(centre + Vector3.Transform(new Vector3(p.X * cos, p.Y, p.X * sin), rotation),
                    Vector3.Transform(Vector3.Normalize(new Vector3(n2.X * cos, n2.Y, n2.X * sin)), rotation));
            }
        }
        Grid(start, profile.Count - 1, segments, flip: true);
        return this;
    }

    public ShapeBuilder Cylinder(Vector3 centre, float radius, float height, int segments = 24)
    {
        float h = height * 0.5f;
        Lathe(centre, new[] { new Vector2(radius, -h), new Vector2(radius, h) }, segments);
        Disc(centre + new Vector3(0f, h, 0f), radius, segments, up: true);
        Disc(centre - new Vector3(0f, h, 0f), radius, segments, up: false);
        return this;
    }

    public ShapeBuilder Disc(Vector3 centre, float radius, int segments = 24, bool up = true)
    {
        int c = m_vertices.Count;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        AddVertex(centre, n);
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            AddVertex(centre + new Vector3(MathF.Cos(theta) * radius, 0f, MathF.Sin(theta) * radius), n);
        }
        for (int s = 0; s < segments; s++)
        {
            if (up) { m_triangles.Add(c); m_triangles.Add(c + s + 2); m_triangles.Add(c + s + 1); }
            else { m_triangles.Add(c); m_triangles.Add(c + s + 1); m_triangles.Add(c + s + 2); }
        }
        return this;
    }

    public Mesh ToMesh(string name, bool flat = false)
    {
        var mesh = new Mesh(name) { vertices = m_vertices.ToArray() };
        mesh.normals = m_normals.ToArray();
        mesh.colors = m_colours.ToArray();
        mesh.triangles = m_triangles.ToArray();
        if (flat) mesh.MakeFlatShaded();
        return mesh;
    }

    private void AddVertex(Vector3 p, Vector3 n)
    {
        m_vertices.Add(p);
        m_normals.Add(n);
        m_colours.Add(m_tint);
    }

    // Quads between consecutive rows of (columns + 1) vertices, wound to face outwards.
    private void Grid(int start, int rows, int columns, bool flip = false)
    {
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
        {
            for (int s = 0; s < columns; s++)
            {
                int a = start + r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                if (!flip) { m_triangles.Add(a); m_triangles.Add(b); m_triangles.Add(c); m_triangles.Add(b); m_triangles.Add(d); m_triangles.Add(c); }
                else { m_triangles.Add(a); m_triangles.Add(c); m_triangles.Add(b); m_triangles.Add(b); m_triangles.Add(c); m_triangles.Add(d); }
            }
        }
    }
}
