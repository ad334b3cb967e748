namespace Chiselwork.Game.Content;

/// <summary>
/// A convex polyhedron as vertices and faces (index loops counter-clockwise seen from outside),
/// cut by planes one at a time. Cuts reuse one vertex per crossed edge, so neighbouring faces
/// always meet exactly.
/// </summary>
public sealed class ConvexCell
{
    private const float EPSILON = 1e-5f;

    public List<Vector3> m_vertices = new();
    public List<int[]> m_faces = new();

    /// <summary>The axis-aligned box [min, max].</summary>
    public static ConvexCell Box(Vector3 min, Vector3 max)
    {
        var cell = new ConvexCell();
        for (int i = 0; i < 8; i++)
            cell.m_vertices.Add(new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z));
        cell.m_faces.Add(new[] { 0, 4, 6, 2 }); // -x
        cell.m_faces.Add(new[] { 1, 3, 7, 5 }); // +x
        cell.m_faces.Add(new[] { 0, 1, 5, 4 }); // -y
        cell.m_faces.Add(new[] { 2, 6, 7, 3 }); // +y
        cell.m_faces.Add(new[] { 0, 2, 3, 1 }); // -z
        cell.m_faces.Add(new[] { 4, 5, 7, 6 }); // +z
        return cell;
    }

    public bool IsEmpty => m_faces.Count < 4;

    /// <summary>Keeps the part where dot(normal, p) &lt;= offset; the cut becomes a new face.</summary>
    public void Clip(Vector3 normal, float offset)
    {
        int n = m_vertices.Count;
        var dist = new float[n];
        bool anyOutside = false, anyInside = false;
        for (int i = 0; i < n; i++)
        {
            float d = Vector3.Dot(normal, m_vertices[i]) - offset;
            if (MathF.Abs(d) < EPSILON) d = 0f;
            dist[i] = d;
            anyOutside |= d > 0f;
            anyInside |= d < 0f;
        }
        if (!anyOutside) return;
        if (!anyInside) { m_vertices.Clear(); m_faces.Clear(); return; }

        var crossing = new Dictionary<(int, int), int>();
        int CrossingVertex(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (crossing.TryGetValue(key, out int index)) return index;
            // Always interpolated from the lower index, so both faces of the edge get the same point.
            int lo = key.Item1, hi = key.Item2;
            float t = dist[lo] / (dist[lo] - dist[hi]);
            index = m_vertices.Count;
            m_vertices.Add(m_vertices[lo] + (m_vertices[hi] - m_vertices[lo]) * t);
            crossing[key] = index;
            return index;
        }

        var faces = new List<int[]>();
        var capVertices = new HashSet<int>();
        var polygon = new List<int>();
        foreach (var face in m_faces)
        {
            polygon.Clear();
            for (int k = 0; k < face.Length; k++)
            {
                int a = face[k], b = face[(k + 1) % face.Length];
                if (dist[a] <= 0f) polygon.Add(a);
                if (dist[a] == 0f) capVertices.Add(a);
                if ((dist[a] < 0f && dist[b] > 0f) || (dist[a] > 0f && dist[b] < 0f))
                {
                    int c = CrossingVertex(a, b);
                    polygon.Add(c);
                    capVertices.Add(c);
                }
            }
            if (polygon.Count >= 3) faces.Add(polygon.ToArray());
        }

        if (capVertices.Count >= 3) faces.Add(OrderAround(capVertices, normal));
        m_faces = faces;
        Compact();
    }

    /// <summary>The cap's vertices in counter-clockwise order around its outward normal.</summary>
    private int[] OrderAround(HashSet<int> indices, Vector3 normal)
    {
        var centre = Vector3.Zero;
        foreach (int i in indices) centre += m_vertices[i];
        centre /= indices.Count;
        var u = Vector3.Cross(normal, MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY).Normalized();
        var v = Vector3.Cross(normal, u);
        var ordered = new List<int>(indices);
        ordered.Sort((a, b) =>
        {
            var pa = m_vertices[a] - centre; var pb = m_vertices[b] - centre;
            int c = MathF.Atan2(Vector3.Dot(pa, v), Vector3.Dot(pa, u)).CompareTo(MathF.Atan2(Vector3.Dot(pb, v), Vector3.Dot(pb, u)));
            return c != 0 ? c : a.CompareTo(b);
        });
        return ordered.ToArray();
    }

    /// <summary>Drops vertices no face uses any more.</summary>
    private void Compact()
    {
        var remap = new int[m_vertices.Count];
        Array.Fill(remap, -1);
        var kept = new List<Vector3>();
        foreach (var face in m_faces)
            for (int k = 0; k < face.Length; k++)
            {
                int i = face[k];
                if (remap[i] < 0) { remap[i] = kept.Count; kept.Add(m_vertices[i]); }
                face[k] = remap[i];
            }
        m_vertices = kept;
    }

    /// <summary>Volume and centre of mass, from tetrahedra fanned out of the vertex mean.</summary>
    public void MassProperties(out float volume, out Vector3 centroid)
    {
        var origin = Vector3.Zero;
        foreach (var p in m_vertices) origin += p;
        origin /= Math.Max(1, m_vertices.Count);
        double vol = 0; var weighted = Vector3.Zero;
        foreach (var face in m_faces)
            for (int k = 1; k + 1 < face.Length; k++)
            {
                var a = m_vertices[face[0]] - origin; var b = m_vertices[face[k]] - origin; var c = m_vertices[face[k + 1]] - origin;
                float v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
                vol += v;
                weighted += (a + b + c) * (v / 4f);
            }
        volume = (float)vol;
        centroid = origin + (vol > 1e-12 ? weighted / (float)vol : Vector3.Zero);
    }
}
