using System.Threading;

/// <summary>
/// Voronoi fractures of a unit cube: random well-spread sites, each site's cell cut out of the
/// cube by the bisecting planes to every other site. The variants are built once and shared.
/// </summary>
public static class ChunkFracture
{
    public const int MIN_PIECES = 6;
    public const int MAX_PIECES = 12;
    /// <summary>Seeds and piece counts of the shared variants.</summary>
    private static readonly (int seed, int pieces)[] VARIANT_SPECS = { (11, 6), (23, 7), (37, 8), (41, 8), (59, 10), (73, 12) };
    /// <summary>No two sites closer than this, so that no piece is a sliver.</summary>
    private const float MIN_SITE_SPACING = 0.26f;

    private static readonly Lazy<IReadOnlyList<FractureVariant>> s_variants =
        new(BuildVariants, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The shared fracture variants (built on first use).</summary>
    public static IReadOnlyList<FractureVariant> Variants => s_variants.Value;

    private static IReadOnlyList<FractureVariant> BuildVariants()
    {
        var list = new FractureVariant[VARIANT_SPECS.Length];
        for (int i = 0; i < list.Length; i++) list[i] = Fracture(VARIANT_SPECS[i].seed, VARIANT_SPECS[i].pieces);
        return list;
    }

    /// <summary>Breaks the unit cube into <paramref name="pieceCount"/> pieces; the same seed gives the same pieces.</summary>
    public static FractureVariant Fracture(int seed, int pieceCount)
    {
        if (pieceCount < 1) throw new ArgumentOutOfRangeException(nameof(pieceCount), $"Piece count {pieceCount} must be at least 1");
        var rng = new ContentRandom((ulong)seed * 0x2545F4914F6CDD1DUL + 1);
        var sites = PlaceSites(ref rng, pieceCount);
        var pieces = new List<FracturePiece>(pieceCount);
        for (int i = 0; i < sites.Count; i++)
        {
            var cell = ConvexCell.Box(new Vector3(-0.5f), new Vector3(0.5f));
            for (int j = 0; j < sites.Count && !cell.IsEmpty; j++)
            {
                if (j == i) continue;
                var normal = Vector3.Normalize(sites[j] - sites[i]);
                cell.Clip(normal, Vector3.Dot(normal, (sites[i] + sites[j]) * 0.5f));
            }
            if (cell.IsEmpty) continue;
            pieces.Add(MakePiece(cell, ref rng, $"Fracture{seed}-{i}"));
        }
        return new FractureVariant(seed, pieces);
    }

    private static List<Vector3> PlaceSites(ref ContentRandom rng, int count)
    {
        var sites = new List<Vector3>(count);
        float spacing = MIN_SITE_SPACING;
        int attempts = 0;
        while (sites.Count < count)
        {
            var p = new Vector3(rng.Range(-0.45f, 0.45f), rng.Range(-0.45f, 0.45f), rng.Range(-0.45f, 0.45f));
            bool ok = true;
            foreach (var s in sites) if (Vector3.DistanceSquared(s, p) < spacing * spacing) { ok = false; break; }
            if (ok) sites.Add(p);
            // Crowded: relax the spacing rather than loop forever.
            if (++attempts % 200 == 0) spacing *= 0.9f;
        }
        return sites;
    }

    private static FracturePiece MakePiece(ConvexCell cell, ref ContentRandom rng, string name)
    {
        cell.MassProperties(out float volume, out var centroid);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Color>();
        var triangles = new List<int>();
        // A touch of brightness and warmth per face, under the material's colour, so that the facets read.
        float pieceTone = rng.Range(0.88f, 1f);
        foreach (var face in cell.m_faces)
        {
            var a = cell.m_vertices[face[0]];
            var normal = Vector3.Zero;
            for (int k = 1; k + 1 < face.Length; k++)
                normal += Vector3.Cross(cell.m_vertices[face[k]] - a, cell.m_vertices[face[k + 1]] - a);
            normal = normal.Normalized();
            float tone = pieceTone * rng.Range(0.9f, 1f);
            float warmth = rng.Range(-0.03f, 0.03f);
            var colour = new Color(Mathf.Clamp01(tone + warmth), tone, Mathf.Clamp01(tone - warmth));
            int first = vertices.Count;
            foreach (int index in face)
            {
                var p = cell.m_vertices[index];
                vertices.Add(p - centroid);
                normals.Add(normal);
                uvs.Add(BoxProject(p, normal));
                colours.Add(colour);
            }
            for (int k = 1; k + 1 < face.Length; k++) { triangles.Add(first); triangles.Add(first + k); triangles.Add(first + k + 1); }
        }
        var hull = new Vector3[cell.m_vertices.Count];
        for (int i = 0; i < hull.Length; i++) hull[i] = cell.m_vertices[i] - centroid;
        var mesh = new Mesh(name) { vertices = vertices.ToArray() };
        mesh.normals = normals.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.colors = colours.ToArray();
        mesh.triangles = triangles.ToArray();
        return new FracturePiece { m_localPosition = centroid, m_mesh = mesh, m_hullPoints = hull, m_volume = volume };
    }

    /// <summary>Texture coordinates from the cube position, on the plane the face mostly looks along.</summary>
    private static Vector2 BoxProject(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return new Vector2(p.Z + 0.5f, p.Y + 0.5f);
        if (a.Y >= a.Z) return new Vector2(p.X + 0.5f, p.Z + 0.5f);
        return new Vector2(p.X + 0.5f, p.Y + 0.5f);
    }
}
