using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// What a draw's look is made of apart from its mesh, its place and the faces drawn: the merged
/// batches of one look draw through the same program with the same values as its instances would.
/// </summary>
internal readonly record struct MergeLook(uint Texture, float Smoothness, float Metallic, bool Lit, bool ReceiveShadows, int Queue, bool LitPerVertex)
{
    public static MergeLook Of(in BatchKey key) =>
        new(key.Texture, key.Smoothness, key.Metallic, key.Lit, key.ReceiveShadows, key.Queue, key.LitPerVertex);
}

/// <summary>
/// A merged mesh's vertex: as <see cref="PackedVertex"/>, with the colour in floats, so that a vertex
/// colour times a tint is the same number the lit program makes of an instance's (in bytes the
/// product would be rounded, and a level of difference can move an edge the smoothing finds).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct MergedVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Color;
    public Vector2 Uv;

    public const int Size = 48;
    public const int NormalOffset = 12, ColorOffset = 24, UvOffset = 40;
}

/// <summary>One renderer drawn by a <see cref="StaticBatch"/>, and what its vertices there were made from.</summary>
internal sealed class StaticMember
{
    public RendererState State = null!;
    public StaticBatch Batch = null!;
    /// <summary>Its place in the batch's list of members.</summary>
    public int Slot;
    public GpuMesh Gpu = null!;
    public int GpuVersion;
    public int ShapeChanges;
    public MergeLook Look;
    public Vector4 Color;
    public int FirstVertex, VertexCount;
    /// <summary>The pass of the camera that last saw it, and the last that would have drawn it.</summary>
    public int SeenPass, TakenPass;
    /// <summary>This pass's draw of it, for the instanced path while the batch cannot stand for it.</summary>
    public DrawItem Item;
    /// <summary>Whether the batch's index list holds its faces.</summary>
    public bool Indexed;
}

/// <summary>
/// Still renderers of one look near one another, drawn as one mesh: their vertices carried into
/// world space here once (the tint laid into the vertex colour, kept in floats, normals turned as
/// the lit program turns them, mirrored ones wound back), and for the view a list of triangles
/// with the faces each instance would show, nearest member first, so the depth test keeps
/// rejecting hidden pixels early. A member that goes leaves its vertices behind until room is
/// needed; only the view's draw is written again. Drawn as one instance of an identity matrix
/// and a white tint.
/// </summary>
internal sealed class StaticBatch
{
    /// <summary>16-bit indices: a batch holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;
    private const int StartingVertices = 4096;

    private readonly IMergedMeshBuffers _buffers;
    private MergedVertex[] _vertices = new MergedVertex[StartingVertices];
    // The view's draw: the members drawn, nearest first, their vertices in that order and the triangles shown.
    private MergedVertex[] _drawn = new MergedVertex[StartingVertices];
    private ushort[] _indices = new ushort[StartingVertices * 2];
    private int _vertexCount, _liveVertices, _drawnCount, _indexCount;
    private GpuPart _part;
    private int _vertexCapacity, _indexCapacity;
    private float[] _orderKeys = new float[256];
    private int[] _placeOf = new int[256];
    private StaticMember[] _order = new StaticMember[256];

    public StaticBatch(IMergedMeshBuffers buffers)
    {
        _buffers = buffers;
        Gpu = new GpuMesh { Version = 0, Parts = new GpuPart[1], ShadingVertexCount = 0, WorldSpace = true };
    }

    public MergeLook Look { get; private set; }
    public (int X, int Y, int Z) Cell { get; private set; }
    public List<StaticMember> Members { get; } = new(256);
    /// <summary>The merged mesh as the passes draw it.</summary>
    public GpuMesh Gpu { get; }

    /// <summary>The view stamp the index list is for (-1: none), and whether members changed since.</summary>
    public int IndexView { get; private set; } = -1;
    public bool IndicesStale { get; private set; } = true;
    public int IndexedCount { get; private set; }
    public int IndexCount => _indexCount;

    // This pass: members that would have been drawn, whether one of them is not in the index list, the nearest's distance.
    public int TakenCount;
    public bool TakenUnindexed;
    public float Nearest;

    /// <summary>Lists of triangles written since the start (for tests and statistics).</summary>
    public int ListWrites { get; private set; }

    /// <summary>The vertices and the triangles of the view's draw (for tests).</summary>
    internal ReadOnlySpan<MergedVertex> Drawn => _drawn.AsSpan(0, _drawnCount);
    internal ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

    public bool Fits(int vertices) => _liveVertices + vertices <= MaxVertices;

    /// <summary>Makes an empty batch one of another look and place.</summary>
    public void Retarget(MergeLook look, (int, int, int) cell)
    {
        Look = look;
        Cell = cell;
        _vertexCount = _liveVertices = 0;
        IndicesStale = true;
        Gpu.ShadingVertexCount = 0;
    }

    public void ResetTaken()
    {
        TakenCount = 0;
        TakenUnindexed = false;
        Nearest = float.MaxValue;
    }

    /// <summary>This pass would draw <paramref name="m"/> as <paramref name="item"/>.</summary>
    public void Take(StaticMember m, int pass, in DrawItem item)
    {
        m.Item = item;
        m.TakenPass = pass;
        TakenCount++;
        if (!m.Indexed) TakenUnindexed = true;
        if (item.Distance < Nearest) Nearest = item.Distance;
    }

    /// <summary>Takes in a member: its mesh's vertices carried by <paramref name="model"/> and tinted by <paramref name="tint"/>.</summary>
    public void Add(StaticMember m, in Matrix4x4 model, Vector4 tint)
    {
        int n = m.Gpu.VertexCount;
        if (_vertexCount + n > MaxVertices) Compact();
        Fit(ref _vertices, _vertexCount + n, MaxVertices);
        m.Batch = this;
        m.Slot = Members.Count;
        m.FirstVertex = _vertexCount;
        m.VertexCount = n;
        m.Indexed = false;
        Members.Add(m);
        ToWorld(m.Gpu.Vertices.AsSpan(0, n), model, tint, _vertices.AsSpan(_vertexCount, n));
        _vertexCount += n;
        _liveVertices += n;
        Gpu.ShadingVertexCount = Math.Max(Gpu.ShadingVertexCount ?? 0, n);
        IndicesStale = true;
    }

    /// <summary>Lets a member go (its vertices stay behind until room is needed).</summary>
    public void Remove(StaticMember m)
    {
        int last = Members.Count - 1;
        var moved = Members[last];
        Members[m.Slot] = moved;
        moved.Slot = m.Slot;
        Members.RemoveAt(last);
        _liveVertices -= m.VertexCount;
        if (Members.Count == 0) _vertexCount = _liveVertices = 0;
        IndicesStale = true;
    }

    /// <summary>Moves the members' vertices together, over those left behind by members gone.</summary>
    private void Compact()
    {
        var members = CollectionsMarshal.AsSpan(Members);
        Fit(ref _orderKeys, members.Length, int.MaxValue);
        Fit(ref _order, members.Length, int.MaxValue);
        var keys = _orderKeys.AsSpan(0, members.Length);
        var order = _order.AsSpan(0, members.Length);
        for (int i = 0; i < members.Length; i++) { keys[i] = members[i].FirstVertex; order[i] = members[i]; }
        keys.Sort(order);
        int at = 0;
        foreach (var m in order)
        {
            if (m.FirstVertex != at) Array.Copy(_vertices, m.FirstVertex, _vertices, at, m.VertexCount);
            m.FirstVertex = at;
            at += m.VertexCount;
        }
        order.Clear();
        _vertexCount = _liveVertices = at;
        IndicesStale = true;
    }

    /// <summary>
    /// Writes the list of triangles for view stamp <paramref name="view"/>: the members this pass
    /// would have drawn, nearest first, each with the faces its draw would have shown; and puts it
    /// on the GPU.
    /// </summary>
    public void BuildIndices(int view, int pass)
    {
        var members = CollectionsMarshal.AsSpan(Members);
        Fit(ref _orderKeys, members.Length, int.MaxValue);
        Fit(ref _order, members.Length, int.MaxValue);
        int n = 0, room = 0, vertices = 0;
        foreach (var m in members)
        {
            m.Indexed = m.TakenPass == pass;
            if (!m.Indexed) continue;
            _orderKeys[n] = m.Item.Distance;
            _order[n++] = m;
            room += m.Gpu.Parts[0].IndexCount;
            vertices += m.VertexCount;
        }
        var keys = _orderKeys.AsSpan(0, n);
        var order = _order.AsSpan(0, n);
        keys.Sort(order);
        Fit(ref _indices, room, int.MaxValue);
        Fit(ref _drawn, vertices, MaxVertices);
        // Only the vertices of the faces shown go in, in the order they are drawn in: each stretch
        // of the list then reads a short run of vertices, which software OpenGL shades in one go
        // (a draw whose triangles reach all over its vertices goes through a vertex cache, much
        // slower), and none is shaded for a face left out.
        int at = 0, first = 0;
        foreach (var m in order)
        {
            var gpu = m.Gpu;
            int start = at, mask = m.Item.Key.FaceMask;
            at = mask != 0 && gpu.Faces is { } faces
                ? faces.AppendFaces(mask, gpu.Indices, _indices, at, 0, m.Item.Key.Mirrored)
                : FaceClusters.AppendTriangles(gpu.Indices.AsSpan(0, gpu.Parts[0].IndexCount), _indices, at, 0, m.Item.Key.Mirrored);
            first = Gather(m, _indices.AsSpan(start, at - start), first);
        }
        order.Clear();
        _drawnCount = first;
        _indexCount = at;
        IndexedCount = n;
        IndexView = view;
        IndicesStale = false;
        Upload();
    }

    /// <summary>
    /// Copies the vertices of a member that <paramref name="indices"/> (its own numbers) use to the
    /// draw from <paramref name="first"/> on, in the order first used, renumbering the indices;
    /// returns where the next member's go.
    /// </summary>
    private int Gather(StaticMember m, Span<ushort> indices, int first)
    {
        Fit(ref _placeOf, m.VertexCount, int.MaxValue);
        var placeOf = _placeOf.AsSpan(0, m.VertexCount);
        placeOf.Fill(-1);
        int next = first;
        for (int i = 0; i < indices.Length; i++)
        {
            int local = indices[i];
            int place = placeOf[local];
            if (place < 0)
            {
                place = placeOf[local] = next++;
                _drawn[place] = _vertices[m.FirstVertex + local];
            }
            indices[i] = (ushort)place;
        }
        return next;
    }

    private void Upload()
    {
        if (_part.Vao == 0 || _vertexCapacity < _drawnCount || _indexCapacity < _indexCount)
        {
            if (_part.Vao != 0) _buffers.Release(_part);
            _vertexCapacity = _drawn.Length;
            _indexCapacity = _indices.Length;
            _part = _buffers.Create(_vertexCapacity, _indexCapacity);
        }
        _buffers.Write(_part, _drawn, _drawnCount, _indices, _indexCount);
        ListWrites++;
        Gpu.Parts[0] = _part with { IndexCount = _indexCount };
    }

    /// <summary>The draw that stands for the members this pass would have drawn.</summary>
    public DrawItem Item => new()
    {
        Key = new BatchKey(Gpu, Look.Texture, Look.Smoothness, Look.Metallic, Look.Lit, Look.ReceiveShadows, mirrored: false, Look.Queue, 0, Look.LitPerVertex),
        Model = Matrix4x4.Identity,
        Color = Vector4.One,
        Distance = Nearest,
    };

    /// <summary>
    /// Vertices carried into world space as the lit program carries an instance's: the position by
    /// the model matrix, the normal by its cofactors (the inverse transpose up to a positive scale)
    /// signed by the determinant, the colour tinted (in floats, as the program multiplies them).
    /// </summary>
    internal static void ToWorld(ReadOnlySpan<PackedVertex> source, in Matrix4x4 model, Vector4 tint, Span<MergedVertex> into)
    {
        var r0 = new Vector3(model.M11, model.M12, model.M13);
        var r1 = new Vector3(model.M21, model.M22, model.M23);
        var r2 = new Vector3(model.M31, model.M32, model.M33);
        var c0 = Vector3.Cross(r1, r2);
        var c1 = Vector3.Cross(r2, r0);
        var c2 = Vector3.Cross(r0, r1);
        float handedness = Vector3.Dot(r0, c0) < 0f ? -1f : 1f;
        for (int i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            var n = handedness * (c0 * v.Normal.X + c1 * v.Normal.Y + c2 * v.Normal.Z);
            float length = n.Length();
            into[i] = new MergedVertex
            {
                Position = Transformed(v.Position, model),
                Normal = length > 0f ? n / length : v.Normal,
                Color = Unpacked(v.Color) * tint,
                Uv = v.Uv,
            };
        }
    }

    /// <summary>
    /// A point carried by a matrix in the order a vertex program's matrix times vector is worked out
    /// (each column times its coordinate added on in turn, fused), so that merged vertices land where
    /// the instanced draw puts them and the edges between faces fall on the same pixels.
    /// </summary>
    internal static Vector3 Transformed(Vector3 p, in Matrix4x4 m)
    {
        float x = MathF.FusedMultiplyAdd(m.M31, p.Z, MathF.FusedMultiplyAdd(m.M21, p.Y, m.M11 * p.X)) + m.M41;
        float y = MathF.FusedMultiplyAdd(m.M32, p.Z, MathF.FusedMultiplyAdd(m.M22, p.Y, m.M12 * p.X)) + m.M42;
        float z = MathF.FusedMultiplyAdd(m.M33, p.Z, MathF.FusedMultiplyAdd(m.M23, p.Y, m.M13 * p.X)) + m.M43;
        return new Vector3(x, y, z);
    }

    /// <summary>A packed colour (RGBA bytes, r first) as the GPU reads it: each byte over 255.</summary>
    internal static Vector4 Unpacked(uint color) =>
        new Vector4(color & 0xFF, color >> 8 & 0xFF, color >> 16 & 0xFF, color >> 24) / 255f;

    private static void Fit<T>(ref T[] array, int needed, int most)
    {
        if (array.Length >= needed) return;
        int size = array.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref array, Math.Max(needed, Math.Min(size, most)));
    }

    public void Release()
    {
        if (_part.Vao != 0) _buffers.Release(_part);
        _part = default;
        _vertexCapacity = _indexCapacity = 0;
    }
}
