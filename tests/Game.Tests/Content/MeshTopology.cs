using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Game.Tests.Content;

/// <summary>Closedness, winding and volume checks shared by the generated-mesh tests.</summary>
internal static class MeshTopology
{
    /// <summary>
    /// Vertex ids after welding equal positions (flat-shaded meshes repeat a corner per face), so
    /// that edges can be compared between triangles.
    /// </summary>
    public static int[] WeldedIds(Mesh mesh, float tolerance = 1e-4f)
    {
        var ids = new int[mesh.vertexCount];
        var map = new Dictionary<(long, long, long), int>();
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var key = ((long)MathF.Round(v[i].X / tolerance), (long)MathF.Round(v[i].Y / tolerance), (long)MathF.Round(v[i].Z / tolerance));
            if (!map.TryGetValue(key, out int id)) { id = map.Count; map[key] = id; }
            ids[i] = id;
        }
        return ids;
    }

    /// <summary>
    /// Null when every edge is used by exactly two triangles, once in each direction (closed and
    /// consistently wound); otherwise what is wrong.
    /// </summary>
    public static string? ClosedAndConsistent(Mesh mesh, int[]? ids = null)
    {
        ids ??= Enumerable.Range(0, mesh.vertexCount).ToArray();
        var t = mesh.triangles;
        var directed = new Dictionary<(int, int), int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = ids[t[i]], b = ids[t[i + 1]], c = ids[t[i + 2]];
            if (a == b || b == c || c == a) return $"triangle {i / 3} is collapsed";
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
            {
                directed.TryGetValue(e, out int n);
                directed[e] = n + 1;
            }
        }
        foreach (var (edge, count) in directed)
        {
            if (count != 1) return $"edge {edge} runs the same way in {count} triangles";
            if (!directed.ContainsKey((edge.Item2, edge.Item1))) return $"edge {edge} has no triangle on its other side (a hole)";
        }
        return null;
    }

    /// <summary>Signed volume: positive when the triangles face outward.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        var v = mesh.vertices; var t = mesh.triangles;
        double sum = 0;
        for (int i = 0; i < t.Length; i += 3)
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return (float)(sum / 6.0);
    }
}
