namespace Chiselwork.Desktop.Rendering;

/// <summary>One drawable piece of a mesh: the source vertices it uses and its triangles in local indices.</summary>
public sealed class MeshPart
{
    /// <summary>For each local vertex, the index of the mesh vertex it copies.</summary>
    public required int[] SourceVertices { get; init; }
    /// <summary>Triangle indices into <see cref="SourceVertices"/>, three per triangle.</summary>
    public required ushort[] Indices { get; init; }
}

/// <summary>
/// Cuts a triangle list into parts of at most <see cref="MaxVertices"/> vertices each, because the
/// GPU index buffers hold 16-bit indices. Triangles keep their order and winding; a vertex shared
/// by triangles of two parts is copied into both.
/// </summary>
public static class MeshSplitter
{
    public const int MaxVertices = 65535;

    public static List<MeshPart> Split(int[] triangles, int vertexCount, int maxVertices = MaxVertices)
    {
        var parts = new List<MeshPart>();
        if (triangles.Length == 0) return parts;
        if (vertexCount <= maxVertices)
        {
            var all = new int[vertexCount];
            for (int i = 0; i < all.Length; i++) all[i] = i;
            var idx = new ushort[triangles.Length];
            for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)triangles[i];
            parts.Add(new MeshPart { SourceVertices = all, Indices = idx });
            return parts;
        }
        var localOf = new int[vertexCount];
        Array.Fill(localOf, -1);
        var sources = new List<int>();
        var indices = new List<ushort>();
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (localOf[triangles[t + k]] < 0) fresh++;
            if (sources.Count + fresh > maxVertices)
            {
                Flush();
                fresh = 3;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (localOf[v] < 0) { localOf[v] = sources.Count; sources.Add(v); }
                indices.Add((ushort)localOf[v]);
            }
        }
        Flush();
        return parts;

        void Flush()
        {
            if (indices.Count == 0) return;
            parts.Add(new MeshPart { SourceVertices = sources.ToArray(), Indices = indices.ToArray() });
            foreach (var v in sources) localOf[v] = -1;
            sources.Clear();
            indices.Clear();
        }
    }
}
