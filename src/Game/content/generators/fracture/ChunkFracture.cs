using System.Threading;

namespace Chiselwork.Game.Content;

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
        var cells = new List<ConvexCell>(pieceCount);
        var faceRanges = new List<FaceRange[]>(pieceCount);
        var pieceOfSite = new int[sites.Count];
        for (int i = 0; i < sites.Count; i++)
        {
            pieceOfSite[i] = -1;
            var cell = ConvexCell.Box(new Vector3(-0.5f), new Vector3(0.5f));
            for (int j = 0; j < sites.Count && !cell.IsEmpty; j++)
            {
                if (j == i) continue;
                var normal = Vector3.Normalize(sites[j] - sites[i]);
                cell.Clip(normal, Vector3.Dot(normal, (sites[i] + sites[j]) * 0.5f));
            }
            if (cell.IsEmpty) continue;
            pieceOfSite[i] = pieces.Count;
            pieces.Add(MakePiece(cell, ref rng, $"Fracture{seed}-{i}", out var ranges));
            faceRanges.Add(ranges);
            cells.Add(cell);
        }
        for (int i = 0, p = 0; i < sites.Count; i++)
            if (pieceOfSite[i] >= 0) { pieces[p].m_faces = DescribeFaces(cells[p], i, sites, pieceOfSite, faceRanges[p]); p++; }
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

    /// <summary>How far each face's rim reaches in from its edges, in cube units.</summary>
    private const float RIM_WIDTH = 0.045f;
    /// <summary>Brightness of a face at its very edge against its middle: the dark line that parts the pieces.</summary>
    private const float RIM_SHADE = 0.62f;
    /// <summary>How far a rim's normal leans outwards at the edge: the rounded edge catching the light.</summary>
    private const float RIM_LEAN = 0.7f;

    /// <summary>
    /// Tones of the copies of each piece (brightness, warmth): the wall mixes them piece by piece, so
    /// neighbouring pieces differ and no two chunks look alike.
    /// </summary>
    private static readonly (float tone, float warmth)[] TINTS = { (1f, 0f), (0.84f, 0.035f), (1.1f, -0.025f), (0.92f, -0.045f), (0.76f, 0.02f) };

    /// <summary>Where one face's vertices and triangles lie in its piece's mesh.</summary>
    private readonly record struct FaceRange(int FirstVertex, int VertexCount, int FirstIndex, int IndexCount);

    private static FracturePiece MakePiece(ConvexCell cell, ref ContentRandom rng, string name, out FaceRange[] ranges)
    {
        cell.MassProperties(out float volume, out var centroid);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Color>();
        var triangles = new List<int>();
        ranges = new FaceRange[cell.m_faces.Count];
        // A touch of brightness and warmth per face, under the material's colour, so that the facets read.
        float pieceTone = rng.Range(0.86f, 1f);
        for (int f = 0; f < cell.m_faces.Count; f++)
        {
            var face = cell.m_faces[f];
            int firstVertex = vertices.Count, firstIndex = triangles.Count;
            var (normal, middle) = FacePlane(cell, face);
            float tone = pieceTone * rng.Range(0.88f, 1f);
            float warmth = rng.Range(-0.03f, 0.03f);
            var colour = new Color(Mathf.Clamp01(tone + warmth), tone, Mathf.Clamp01(tone - warmth));
            var edgeColour = new Color(colour.r * RIM_SHADE, colour.g * RIM_SHADE, colour.b * RIM_SHADE);
            // Each face is an inner polygon at full tone and a rim, one quad per edge, that darkens and
            // rounds off to the edge: the edge vertices keep the cell's corners, so the piece stays
            // closed and its hull exact. Where the face lies on the cube's surface, its edges along the
            // cube's own edges stay flat and unshaded: they meet the next chunk of the wall, and a dark
            // line there would draw the grid of chunks across the wall.
            // The inner polygon is the face shrunk about its middle, so every rim quad is a trapezoid
            // and none folds over, however long and thin the face.
            int n = face.Length;
            float reach = 0f;
            foreach (int index in face) reach += (middle - cell.m_vertices[index]).Length();
            reach /= n;
            float shrink = reach > 1e-6f ? MathF.Min(0.4f, RIM_WIDTH / reach) : 0f;
            int inner = vertices.Count;
            foreach (int index in face)
            {
                var p = cell.m_vertices[index];
                var q = p + (middle - p) * shrink;
                vertices.Add(q - centroid);
                normals.Add(normal);
                uvs.Add(BoxProject(q, normal));
                colours.Add(colour);
            }
            for (int k = 1; k + 1 < n; k++) { triangles.Add(inner); triangles.Add(inner + k); triangles.Add(inner + k + 1); }
            int surfaceAxis = CubeSurfaceAxis(cell, face);
            for (int k = 0; k < n; k++)
            {
                int k1 = (k + 1) % n;
                var p0 = cell.m_vertices[face[k]];
                var p1 = cell.m_vertices[face[k1]];
                bool seam = surfaceAxis >= 0 && OnCubeEdge(p0, p1, surfaceAxis);
                int rim = vertices.Count;
                foreach (var p in stackalloc[] { p0, p1 })
                {
                    vertices.Add(p - centroid);
                    normals.Add(seam ? normal : (normal + (p - centroid).Normalized() * RIM_LEAN).Normalized());
                    uvs.Add(BoxProject(p, normal));
                    colours.Add(seam ? colour : edgeColour);
                }
                triangles.Add(rim); triangles.Add(rim + 1); triangles.Add(inner + k1);
                triangles.Add(rim); triangles.Add(inner + k1); triangles.Add(inner + k);
            }
            ranges[f] = new FaceRange(firstVertex, vertices.Count - firstVertex, firstIndex, triangles.Count - firstIndex);
        }
        var hull = new Vector3[cell.m_vertices.Count];
        for (int i = 0; i < hull.Length; i++) hull[i] = cell.m_vertices[i] - centroid;
        var mesh = new Mesh(name) { vertices = vertices.ToArray() };
        mesh.normals = normals.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.colors = colours.ToArray();
        mesh.triangles = triangles.ToArray();
        mesh.shadowMesh = HullMesh(cell, centroid, $"{name}-shape");
        var tinted = new Mesh[TINTS.Length];
        tinted[0] = mesh;
        for (int t = 1; t < TINTS.Length; t++) tinted[t] = Tinted(mesh, t);
        return new FracturePiece { m_localPosition = centroid, m_mesh = mesh, m_tintedMeshes = tinted, m_hullPoints = hull, m_volume = volume };
    }

    /// <summary>
    /// The piece's bare shape: each face a fan over the cell's own corners, wound as the drawn faces
    /// are. The rims of the drawn mesh lie in the faces' planes and end at those corners, so this is
    /// the same solid in a quarter of the triangles.
    /// </summary>
    private static Mesh HullMesh(ConvexCell cell, Vector3 centroid, string name)
    {
        var vertices = new Vector3[cell.m_vertices.Count];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = cell.m_vertices[i] - centroid;
        var triangles = new List<int>();
        foreach (var face in cell.m_faces)
            for (int k = 1; k + 1 < face.Length; k++) { triangles.Add(face[0]); triangles.Add(face[k]); triangles.Add(face[k + 1]); }
        var hull = new Mesh(name) { vertices = vertices };
        hull.triangles = triangles.ToArray();
        hull.RecalculateNormals();
        return hull;
    }

    /// <summary>How far a corner may lie off a plane and still count as on it, in cube units.</summary>
    private const float ON_PLANE = 1e-4f;

    /// <summary>
    /// What lies against each face of a site's cell: a face on a side of the cube, or one on the plane
    /// halfway to another site, which is the face that site's cell shares with this one. A face that
    /// is neither (none is expected) has no neighbour and counts as open.
    /// </summary>
    private static PieceFace[] DescribeFaces(ConvexCell cell, int site, List<Vector3> sites, int[] pieceOfSite, FaceRange[] ranges)
    {
        var faces = new PieceFace[cell.m_faces.Count];
        for (int f = 0; f < faces.Length; f++)
        {
            var loop = cell.m_faces[f];
            var (normal, middle) = FacePlane(cell, loop);
            var range = ranges[f];
            var face = new PieceFace
            {
                m_normal = normal, m_middle = middle,
                m_firstVertex = range.FirstVertex, m_vertexCount = range.VertexCount, m_firstIndex = range.FirstIndex, m_indexCount = range.IndexCount,
            };
            int side = CubeSideOf(cell, loop);
            if (side >= 0)
            {
                face.m_side = side;
                face.m_outline = new Vector2[loop.Length];
                for (int k = 0; k < loop.Length; k++) face.m_outline[k] = CubeSides.Flatten(cell.m_vertices[loop[k]], face.m_side);
            }
            else
            {
                for (int j = 0; j < sites.Count && face.m_sibling < 0; j++)
                {
                    if (j == site || pieceOfSite[j] < 0) continue;
                    var n = Vector3.Normalize(sites[j] - sites[site]);
                    float offset = Vector3.Dot(n, (sites[site] + sites[j]) * 0.5f);
                    bool onBisector = true;
                    foreach (int index in loop)
                        if (MathF.Abs(Vector3.Dot(n, cell.m_vertices[index]) - offset) > ON_PLANE) { onBisector = false; break; }
                    if (onBisector) face.m_sibling = pieceOfSite[j];
                }
            }
            faces[f] = face;
        }
        return faces;
    }

    /// <summary>
    /// The side of the cube (<see cref="CubeSides"/>) a face lies flat on, or -1. Every corner must be
    /// on that one side: a cut across the cube can have all its corners on two opposite sides.
    /// </summary>
    private static int CubeSideOf(ConvexCell cell, int[] face)
    {
        for (int side = 0; side < 6; side++)
        {
            int axis = CubeSides.Axis(side);
            float at = 0.5f * CubeSides.Sign(side);
            bool all = true;
            foreach (int index in face)
                if (MathF.Abs(Component(cell.m_vertices[index], axis) - at) > ON_PLANE) { all = false; break; }
            if (all) return side;
        }
        return -1;
    }

    /// <summary>A face's outward normal (from its fan of triangles, normalized) and the mean of its corners.</summary>
    private static (Vector3 Normal, Vector3 Middle) FacePlane(ConvexCell cell, int[] face)
    {
        var a = cell.m_vertices[face[0]];
        var normal = Vector3.Zero;
        var middle = Vector3.Zero;
        for (int k = 1; k + 1 < face.Length; k++)
            normal += Vector3.Cross(cell.m_vertices[face[k]] - a, cell.m_vertices[face[k + 1]] - a);
        foreach (int index in face) middle += cell.m_vertices[index];
        return (normal.Normalized(), middle / face.Length);
    }

    /// <summary>The axis (0, 1, 2) of the cube face a face lies on, or -1 for a face inside the cube.</summary>
    private static int CubeSurfaceAxis(ConvexCell cell, int[] face)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            bool all = true;
            foreach (int index in face)
                if (MathF.Abs(MathF.Abs(Component(cell.m_vertices[index], axis)) - 0.5f) > 1e-4f) { all = false; break; }
            if (all) return axis;
        }
        return -1;
    }

    /// <summary>True when an edge of a face on the cube's surface runs along one of the cube's edges.</summary>
    private static bool OnCubeEdge(Vector3 a, Vector3 b, int surfaceAxis)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            if (axis == surfaceAxis) continue;
            float ca = Component(a, axis), cb = Component(b, axis);
            if (MathF.Abs(MathF.Abs(ca) - 0.5f) < 1e-4f && MathF.Abs(ca - cb) < 1e-4f) return true;
        }
        return false;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>A copy of a piece in another tone, its texture shifted so that the grain does not repeat either.</summary>
    private static Mesh Tinted(Mesh mesh, int tint)
    {
        var (tone, warmth) = TINTS[tint];
        var source = mesh.colors;
        var colours = new Color[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            var c = source[i];
            colours[i] = new Color(Mathf.Clamp01(c.r * (tone + warmth)), Mathf.Clamp01(c.g * tone), Mathf.Clamp01(c.b * (tone - warmth)), c.a);
        }
        var uv = mesh.uv;
        var shifted = new Vector2[uv.Length];
        var shift = new Vector2(0.37f * tint, 0.61f * tint);
        for (int i = 0; i < uv.Length; i++) shifted[i] = uv[i] + shift;
        var copy = new Mesh($"{mesh.name}-tint{tint}") { vertices = mesh.vertices };
        copy.normals = mesh.normals;
        copy.uv = shifted;
        copy.colors = colours;
        copy.triangles = mesh.triangles;
        copy.shadowMesh = mesh.shadowMesh;
        return copy;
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
