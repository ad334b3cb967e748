namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// The positions and 16-bit indices of many casters gathered into one mesh in world space (see
/// <see cref="MergedDepthBatch"/>). Sized for a full draw from the start: growing mid-level would
/// allocate large arrays in play.
/// </summary>
public sealed class MergedPositions
{
    // 16-bit indices: a draw holds at most this many vertices.
    public const int MaxVertices = 65535;

    // Where each vertex of the mesh being added went, as of stamp _useStamp.
    private readonly int[] _usedStamp = new int[MaxVertices + 1];
    private readonly ushort[] _usedAt = new ushort[MaxVertices + 1];
    private int _useStamp;

    public Vector3[] Positions { get; } = new Vector3[MaxVertices];
    public ushort[] Indices { get; private set; } = new ushort[MaxVertices * 3];
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>Whether <paramref name="mesh"/> (see <see cref="MergedDepthBatch.CanTake"/>) fits in what is left.</summary>
    public bool Fits(GpuMesh mesh) => VertexCount + VerticesAdded(mesh) <= MaxVertices;

    public void Clear() => VertexCount = IndexCount = 0;

    /// <summary>
    /// Adds the triangles <paramref name="mesh"/> draws, moved by <paramref name="model"/>; a
    /// mirrored model's are wound back, so that one culling state serves every caster. False when
    /// it does not fit (see <see cref="Fits"/>) or could never fit.
    /// </summary>
    public bool Add(GpuMesh mesh, in Matrix4x4 model)
    {
        if (mesh.VertexCount > MaxVertices || !Fits(mesh)) return false;
        // Only the indices it draws (a mesh may keep room for more).
        int indexCount = mesh.Parts[0].IndexCount;
        if (Indices.Length < IndexCount + indexCount)
        {
            var grown = Indices;
            Array.Resize(ref grown, Math.Max(IndexCount + indexCount, Indices.Length * 2));
            Indices = grown;
        }
        bool mirrored = model.GetDeterminant() < 0f;
        if (Sparse(mesh)) AddUsed(mesh, model, indexCount, mirrored);
        else AddAll(mesh, model, indexCount, mirrored);
        IndexCount += indexCount;
        return true;
    }

    // A mesh drawing a few of the faces it holds (a wall's surface shows a tenth of its pieces'
    // faces) sends only the vertices those use: the rest would be moved, sent and shaded for nothing.
    private static bool Sparse(GpuMesh mesh) => mesh.Parts[0].IndexCount < mesh.VertexCount;

    private static int VerticesAdded(GpuMesh mesh) => Sparse(mesh) ? mesh.Parts[0].IndexCount : mesh.VertexCount;

    private void AddAll(GpuMesh mesh, in Matrix4x4 model, int indexCount, bool mirrored)
    {
        var vertices = mesh.Vertices!;
        var indices = mesh.Indices!;
        int n = mesh.VertexCount;
        for (int i = 0; i < n; i++) Positions[VertexCount + i] = Vector3.Transform(vertices[i].Position, model);
        int offset = VertexCount;
        var into = Indices;
        int at = IndexCount;
        for (int i = 0; i < indexCount; i += 3)
        {
            into[at + i] = (ushort)(indices[i] + offset);
            into[at + i + 1] = (ushort)(indices[i + (mirrored ? 2 : 1)] + offset);
            into[at + i + 2] = (ushort)(indices[i + (mirrored ? 1 : 2)] + offset);
        }
        VertexCount += n;
    }

    private void AddUsed(GpuMesh mesh, in Matrix4x4 model, int indexCount, bool mirrored)
    {
        var vertices = mesh.Vertices!;
        var indices = mesh.Indices!;
        if (++_useStamp == int.MaxValue) { Array.Clear(_usedStamp); _useStamp = 1; }
        var into = Indices;
        int at = IndexCount;
        for (int i = 0; i < indexCount; i += 3)
        {
            into[at + i] = Used(indices[i], vertices, model);
            into[at + i + 1] = Used(indices[i + (mirrored ? 2 : 1)], vertices, model);
            into[at + i + 2] = Used(indices[i + (mirrored ? 1 : 2)], vertices, model);
        }
    }

    /// <summary>The gathered index of a vertex of the mesh being added, moved and added the first time it is used.</summary>
    private ushort Used(ushort index, PackedVertex[] vertices, in Matrix4x4 model)
    {
        if (_usedStamp[index] != _useStamp)
        {
            _usedStamp[index] = _useStamp;
            _usedAt[index] = (ushort)VertexCount;
            Positions[VertexCount++] = Vector3.Transform(vertices[index].Position, model);
        }
        return _usedAt[index];
    }
}
