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
/// Still renderers of one look near one another, drawn as one mesh. For a view, the members that
/// view shows are laid down nearest first, each with the faces its instanced draw would show, their
/// vertices carried into world space here as the lit program would carry them (the tint laid into
/// the vertex colour, kept in floats; normals turned by the cofactors; mirrored ones wound back)
/// and put in the order they are drawn in: each stretch of the list then reads a short run of
/// vertices, which software OpenGL shades in one go (a draw whose triangles reach all over its
/// vertices goes through a vertex cache, much slower), and no vertex is shaded for a face left
/// out. It is laid down again only when members come or go or the view moves on. Drawn as one
/// instance; its room is fixed when it is made, so laying it down again allocates nothing.
/// </summary>
internal sealed class StaticBatch
{
    /// <summary>Vertices of its members a batch holds at most (16-bit indices; and small enough to lay down again in a fraction of a millisecond).</summary>
    public const int MaxVertices = 4096;
    /// <summary>Indices of its members a batch holds at most.</summary>
    public const int MaxIndices = 6 * MaxVertices;
    private const int StartingMembers = 512;

    private readonly IMergedMeshBuffers _buffers;
    // The view's draw: the members drawn, nearest first, their vertices in that order and the triangles shown.
    private readonly MergedVertex[] _drawn = new MergedVertex[MaxVertices];
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private int _memberVertices, _memberIndices, _drawnCount, _indexCount;
    private GpuPart _part;
    private float[] _orderKeys = new float[StartingMembers];
    private StaticMember[] _order = new StaticMember[StartingMembers];
    private readonly int[] _placeOf = new int[MaxVertices];

    public StaticBatch(IMergedMeshBuffers buffers)
    {
        _buffers = buffers;
        Gpu = new GpuMesh { Version = 0, Parts = new GpuPart[1], ShadingVertexCount = 0, WorldSpace = true };
        ResetTaken();
    }

    public MergeLook Look { get; private set; }
    public (int X, int Y, int Z) Cell { get; private set; }
    public List<StaticMember> Members { get; } = new(StartingMembers);
    /// <summary>The merged mesh as the passes draw it.</summary>
    public GpuMesh Gpu { get; }

    /// <summary>The view stamp the draw was laid down for (-1: none), and whether members changed since.</summary>
    public int IndexView { get; private set; } = -1;
    /// <summary>Where the camera was, and how it was aimed (its view-projection without the move to its place), when the draw was laid down.</summary>
    public Vector3 BuiltEye { get; private set; }
    public Matrix4x4 BuiltAim { get; private set; }
    /// <summary>The box of the members in the draw: a camera that moved within reach may not see it at all.</summary>
    public Bounds DrawnBounds { get; private set; }
    public bool IndicesStale { get; private set; } = true;
    public int IndexedCount { get; private set; }
    public int IndexCount => _indexCount;

    // This pass: members that would have been drawn, whether one of them is not in the draw, the nearest's distance.
    public int TakenCount;
    public bool TakenUnindexed;
    public float Nearest;

    /// <summary>Draws laid down since the start (for tests and statistics).</summary>
    public int ListWrites { get; private set; }

    /// <summary>The vertices and the triangles of the view's draw (for tests).</summary>
    internal ReadOnlySpan<MergedVertex> Drawn => _drawn.AsSpan(0, _drawnCount);
    internal ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>Whether a mesh of <paramref name="vertices"/> and <paramref name="indices"/> fits in with the members.</summary>
    public bool Fits(int vertices, int indices) => _memberVertices + vertices <= MaxVertices && _memberIndices + indices <= MaxIndices;

    /// <summary>Makes an empty batch one of another look and place.</summary>
    public void Retarget(MergeLook look, (int, int, int) cell)
    {
        Look = look;
        Cell = cell;
        _memberVertices = _memberIndices = 0;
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

    /// <summary>Takes in a member (see <see cref="Fits"/>).</summary>
    public void Add(StaticMember m)
    {
        m.Batch = this;
        m.Slot = Members.Count;
        m.Indexed = false;
        if (Members.Count == _order.Length)
        {
            Array.Resize(ref _order, _order.Length * 2);
            Array.Resize(ref _orderKeys, _orderKeys.Length * 2);
        }
        Members.Add(m);
        _memberVertices += m.Gpu.VertexCount;
        _memberIndices += m.Gpu.Parts[0].IndexCount;
        Gpu.ShadingVertexCount = Math.Max(Gpu.ShadingVertexCount ?? 0, m.Gpu.VertexCount);
        IndicesStale = true;
    }

    /// <summary>Lets a member go.</summary>
    public void Remove(StaticMember m)
    {
        int last = Members.Count - 1;
        var moved = Members[last];
        Members[m.Slot] = moved;
        moved.Slot = m.Slot;
        Members.RemoveAt(last);
        _memberVertices -= m.Gpu.VertexCount;
        _memberIndices -= m.Gpu.Parts[0].IndexCount;
        IndicesStale = true;
    }

    /// <summary>
    /// Lays down the draw for view stamp <paramref name="view"/>: the members this pass would have
    /// drawn, nearest first, each with the faces its draw would have shown; and puts it on the GPU.
    /// </summary>
    public void BuildIndices(int view, int pass, Vector3 eye, in Matrix4x4 aim)
    {
        BuiltEye = eye;
        BuiltAim = aim;
        var members = CollectionsMarshal.AsSpan(Members);
        int n = 0;
        foreach (var m in members)
        {
            m.Indexed = m.TakenPass == pass;
            if (!m.Indexed) continue;
            _orderKeys[n] = m.Item.Distance;
            _order[n++] = m;
        }
        var keys = _orderKeys.AsSpan(0, n);
        var order = _order.AsSpan(0, n);
        keys.Sort(order);
        int at = 0, first = 0;
        Vector3 low = new(float.MaxValue), high = new(float.MinValue);
        foreach (var m in order)
        {
            var gpu = m.Gpu;
            low = Vector3.Min(low, m.State.Bounds.min);
            high = Vector3.Max(high, m.State.Bounds.max);
            var indices = gpu.Indices!;
            int start = at, mask = FacesWithin(m, eye);
            at = mask != 0 && gpu.Faces is { } faces
                ? faces.AppendFaces(mask, indices, _indices, at, 0, m.Item.Key.Mirrored)
                : FaceClusters.AppendTriangles(indices.AsSpan(0, gpu.Parts[0].IndexCount), _indices, at, 0, m.Item.Key.Mirrored);
            first = Gather(m, _indices.AsSpan(start, at - start), first);
        }
        order.Clear();
        DrawnBounds = n > 0 ? Bounds.FromMinMax(low, high) : default;
        _drawnCount = first;
        _indexCount = at;
        IndexedCount = n;
        IndexView = view;
        IndicesStale = false;
        Upload();
    }

    /// <summary>
    /// The faces of a member a camera within <see cref="StaticBatches.ViewReach"/> of <paramref name="eye"/>
    /// can see (0: all): the draw stands while the camera shakes. The faces its instanced draw shows are among them.
    /// </summary>
    private static int FacesWithin(StaticMember m, Vector3 eye)
    {
        if (m.Item.Key.FaceMask == 0 || m.Gpu.Faces is not { } faces || !m.State.ToMeshSpace(eye, out var local)) return 0;
        int mask = faces.FacingMask(local, m.State.MeshSpaceReach(StaticBatches.ViewReach)) | m.Item.Key.FaceMask;
        return mask == faces.AllFaces ? 0 : mask;
    }

    /// <summary>
    /// Carries the vertices of a member that <paramref name="indices"/> (its own numbers) use into
    /// the draw from <paramref name="first"/> on, in the order first used, renumbering the indices;
    /// returns where the next member's go.
    /// </summary>
    private int Gather(StaticMember m, Span<ushort> indices, int first)
    {
        var source = m.Gpu.Vertices!;
        var placeOf = _placeOf.AsSpan(0, m.Gpu.VertexCount);
        placeOf.Fill(-1);
        var world = new WorldTransform(m.State.Model, m.Color);
        int next = first;
        for (int i = 0; i < indices.Length; i++)
        {
            int local = indices[i];
            int place = placeOf[local];
            if (place < 0)
            {
                place = placeOf[local] = next++;
                _drawn[place] = world.Apply(source[local]);
            }
            indices[i] = (ushort)place;
        }
        return next;
    }

    private void Upload()
    {
        if (_part.Vao == 0) _part = _buffers.Create(MaxVertices, MaxIndices);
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

    public void Release()
    {
        if (_part.Vao != 0) _buffers.Release(_part);
        _part = default;
    }
}

/// <summary>
/// Carries a mesh's vertices into world space as the lit program carries an instance's: the
/// position by the model matrix, the normal by its cofactors (the inverse transpose up to a
/// positive scale) signed by the determinant, the colour times the tint (in floats, as the program
/// multiplies them).
/// </summary>
internal readonly struct WorldTransform
{
    private readonly Matrix4x4 _model;
    private readonly Vector3 _c0, _c1, _c2;
    private readonly Vector4 _tint;

    public WorldTransform(in Matrix4x4 model, Vector4 tint)
    {
        _model = model;
        _tint = tint;
        var r0 = new Vector3(model.M11, model.M12, model.M13);
        var r1 = new Vector3(model.M21, model.M22, model.M23);
        var r2 = new Vector3(model.M31, model.M32, model.M33);
        float handedness = Vector3.Dot(r0, Vector3.Cross(r1, r2)) < 0f ? -1f : 1f;
        _c0 = handedness * Vector3.Cross(r1, r2);
        _c1 = handedness * Vector3.Cross(r2, r0);
        _c2 = handedness * Vector3.Cross(r0, r1);
    }

    public MergedVertex Apply(in PackedVertex v)
    {
        var n = _c0 * v.Normal.X + _c1 * v.Normal.Y + _c2 * v.Normal.Z;
        float length = n.Length();
        return new MergedVertex
        {
            Position = StaticBatch.Transformed(v.Position, _model),
            Normal = length > 0f ? n / length : v.Normal,
            Color = StaticBatch.Unpacked(v.Color) * _tint,
            Uv = v.Uv,
        };
    }
}
