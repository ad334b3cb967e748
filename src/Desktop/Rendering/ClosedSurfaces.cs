namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// Which meshes are closed surfaces with their faces turned outwards. Of such a mesh the light's
/// depth pass need only draw the faces turned towards the light: wherever light enters the solid it
/// crosses one of those first, so the faces turned away lie behind them in the depth map and cost a
/// triangle set-up each for nothing. An open mesh (a sheet, a cup, a mesh holding only the faces
/// that can be seen) keeps both sides, or light would pass where its far side should stop it.
/// Each mesh is looked at once, and again when an edit in place changes its shape (one that only
/// changes its colours, as polishing does each frame, keeps the verdict); the look allocates
/// nothing once the scratch arrays have grown to the largest mesh. A dense mesh (a sculpture: its
/// edges sorted take milliseconds, in the frame that brings a new level in) is looked at on a worker
/// thread, and counts as open until the verdict is in: both its sides cast the same shadow.
/// </summary>
public sealed class ClosedSurfaces
{
    // Meshes not asked about for this many frames are forgotten (the mesh cache let them go).
    private const int ForgetAfterFrames = 600;
    // A mesh whose shape is edited in place (positions animated) is looked at again no sooner than
    // this; until then it counts as open.
    private const int RecheckAfterFrames = 60;

    private struct Known
    {
        public int Version;
        // The mesh's count of edits to its shape the verdict holds for.
        public int ShapeVersion;
        public bool Closed;
        public int AskedFrame;
        public int CheckedFrame;
        // Of the positions and drawn triangles the verdict was reached on.
        public ulong Shape;
        // The look under way on a worker thread (a dense mesh), if any.
        public Task<bool>? Work;
    }

    /// <summary>Meshes with at least this many triangles are looked at on a worker thread.</summary>
    public const int WorkerTriangles = 4000;

    private readonly Dictionary<GpuMesh, Known> _known = new(ReferenceEqualityComparer.Instance);
    private readonly List<GpuMesh> _forget = new();
    // Vertices this share of the mesh's size apart are one point (a seam's copies, worked out
    // from sines of 0 and of a whole turn, differ in the last digits).
    private const float WeldShare = 1e-5f;

    private readonly Dictionary<(int X, int Y, int Z), int> _pointIds = new();
    private int[] _pointOf = new int[256];
    private long[] _edges = new long[256];
    private long[] _reversed = new long[256];
    private int _frame;

    /// <summary>Meshes looked at since the start (for tests and statistics).</summary>
    public int Checks { get; private set; }

    /// <summary>
    /// True when <paramref name="mesh"/> is a closed surface with outward faces. A mesh whose
    /// vertices are not kept on this side (split into several parts) counts as open.
    /// </summary>
    public bool IsClosed(GpuMesh mesh)
    {
        bool found = _known.TryGetValue(mesh, out var known);
        if (found && known.Work is { IsCompleted: true } done)
        {
            known.Closed = done.IsCompletedSuccessfully && done.Result;
            known.Work = null;
            _known[mesh] = known;
            if (done.IsFaulted) Log.Warning($"A mesh of {mesh.IndexCount / 3} triangles could not be looked at for the light's depth pass (drawn with both sides): {done.Exception?.GetBaseException().Message}");
        }
        if (found && known.Version == mesh.Version)
        {
            if (known.AskedFrame != _frame) { known.AskedFrame = _frame; _known[mesh] = known; }
            return known.Closed;
        }
        if (found && known.ShapeVersion == mesh.ShapeVersion)
        {
            // Edited in place without a change of shape (recoloured): nothing to look at.
            known.Version = mesh.Version;
            known.AskedFrame = _frame;
            _known[mesh] = known;
            return known.Closed;
        }
        // Only the indices it draws: a mesh may keep room for more.
        if (mesh.Parts.Length != 1 || mesh.Vertices is not { } kept || mesh.Indices is not { } keptIndices)
        {
            _known[mesh] = new Known { Version = mesh.Version, ShapeVersion = mesh.ShapeVersion, Closed = false, AskedFrame = _frame, CheckedFrame = _frame };
            return false;
        }
        var vertices = kept.AsSpan(0, Math.Min(mesh.VertexCount, kept.Length));
        var indices = keptIndices.AsSpan(0, Math.Min(mesh.Parts[0].IndexCount, keptIndices.Length));
        ulong shape = ShapeOf(vertices, indices);
        known.AskedFrame = _frame;
        if (found && known.Shape == shape)
        {
            // Edited, but not its shape.
            known.Version = mesh.Version;
            known.ShapeVersion = mesh.ShapeVersion;
            _known[mesh] = known;
            return known.Closed;
        }
        if (found && _frame - known.CheckedFrame < RecheckAfterFrames)
        {
            // The old version stays noted, so that it is looked at once the wait is over.
            _known[mesh] = known;
            return false;
        }
        if (indices.Length >= 3 * WorkerTriangles)
        {
            // Open until the verdict comes: a stale one, for a shape since edited, goes with its entry.
            _known[mesh] = new Known { Version = mesh.Version, ShapeVersion = mesh.ShapeVersion, Closed = false, AskedFrame = _frame, CheckedFrame = _frame, Shape = shape, Work = CheckElsewhere(vertices, indices) };
            return false;
        }
        bool closed = Check(vertices, indices);
        _known[mesh] = new Known { Version = mesh.Version, ShapeVersion = mesh.ShapeVersion, Closed = closed, AskedFrame = _frame, CheckedFrame = _frame, Shape = shape };
        return closed;
    }

    /// <summary>The look under way for <paramref name="mesh"/>, if any (for tests).</summary>
    internal Task? WorkFor(GpuMesh mesh) => _known.TryGetValue(mesh, out var known) ? known.Work : null;

    // Apart from the lookup above: a lambda's captured locals would be allocated on every call.
    private Task<bool> CheckElsewhere(ReadOnlySpan<PackedVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        Checks++;
        // Copies: the mesh's own arrays are written in place by later edits.
        var v = vertices.ToArray();
        var i = indices.ToArray();
        return Task.Run(() => new ClosedSurfaces().Check(v, i));
    }

    /// <summary>A fingerprint of the positions and triangles (colours, normals and texture places aside).</summary>
    private static ulong ShapeOf(ReadOnlySpan<PackedVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        const ulong Prime = 0x100000001B3;
        ulong h = 0xCBF29CE484222325 ^ (ulong)vertices.Length ^ ((ulong)indices.Length << 32);
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i].Position;
            h = (h ^ ((ulong)BitConverter.SingleToUInt32Bits(p.X) | ((ulong)BitConverter.SingleToUInt32Bits(p.Y) << 32))) * Prime;
            h = (h ^ BitConverter.SingleToUInt32Bits(p.Z)) * Prime;
        }
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<ushort, ulong>(indices);
        for (int i = 0; i < words.Length; i++) h = (h ^ words[i]) * Prime;
        for (int i = words.Length * 4; i < indices.Length; i++) h = (h ^ indices[i]) * Prime;
        return h;
    }

    /// <summary>Starts a frame: now and then, meshes not asked about for long are forgotten.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % ForgetAfterFrames != 0) return;
        _forget.Clear();
        foreach (var (mesh, known) in _known)
            if (_frame - known.AskedFrame >= ForgetAfterFrames) _forget.Add(mesh);
        for (int i = 0; i < _forget.Count; i++) _known.Remove(_forget[i]);
        _forget.Clear();
    }

    /// <summary>
    /// True when every edge of the triangles is met once in each direction by neighbouring
    /// triangles (vertices at the same place are one point: meshes split them for normals,
    /// colours and seams), and the enclosed volume is positive, so the faces wind outwards as the renderer
    /// expects. Triangles with two corners at one point cover nothing and are left out.
    /// </summary>
    public bool Check(ReadOnlySpan<PackedVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        Checks++;
        if (indices.Length < 12 || indices.Length % 3 != 0 || vertices.Length == 0) return false;
        if (!FacesCancelOut(vertices, indices)) return false;
        var lo = vertices[0].Position;
        var hi = lo;
        for (int i = 1; i < vertices.Length; i++)
        {
            lo = Vector3.Min(lo, vertices[i].Position);
            hi = Vector3.Max(hi, vertices[i].Position);
        }
        var size = hi - lo;
        float cell = MathF.Max(MathF.Max(size.X, size.Y), MathF.Max(size.Z, 1e-6f)) * WeldShare;
        _pointIds.Clear();
        Fit(ref _pointOf, vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            var q = (vertices[i].Position - lo) / cell;
            var key = ((int)MathF.Round(q.X), (int)MathF.Round(q.Y), (int)MathF.Round(q.Z));
            if (!_pointIds.TryGetValue(key, out int id))
            {
                id = _pointIds.Count;
                _pointIds.Add(key, id);
            }
            _pointOf[i] = id;
        }
        Fit(ref _edges, indices.Length);
        Fit(ref _reversed, indices.Length);
        int edges = 0;
        double volume = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            if (indices[t] >= vertices.Length || indices[t + 1] >= vertices.Length || indices[t + 2] >= vertices.Length) return false;
            int a = _pointOf[indices[t]], b = _pointOf[indices[t + 1]], c = _pointOf[indices[t + 2]];
            if (a == b || b == c || c == a) continue;
            AddEdge(a, b, ref edges);
            AddEdge(b, c, ref edges);
            AddEdge(c, a, ref edges);
            var pa = vertices[indices[t]].Position;
            volume += Vector3.Dot(pa, Vector3.Cross(vertices[indices[t + 1]].Position - pa, vertices[indices[t + 2]].Position - pa));
        }
        if (edges == 0 || volume <= 0) return false;
        var forward = _edges.AsSpan(0, edges);
        var backward = _reversed.AsSpan(0, edges);
        forward.Sort();
        backward.Sort();
        return forward.SequenceEqual(backward);
    }

    /// <summary>
    /// The faces of a closed surface, each as its area along its normal, add up to nothing: a quick
    /// look that turns most open meshes (a surface of what can be seen) away before the edges are sorted.
    /// </summary>
    private static bool FacesCancelOut(ReadOnlySpan<PackedVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        double sx = 0, sy = 0, sz = 0, total = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            if (indices[t] >= vertices.Length || indices[t + 1] >= vertices.Length || indices[t + 2] >= vertices.Length) return false;
            var a = vertices[indices[t]].Position;
            var n = Vector3.Cross(vertices[indices[t + 1]].Position - a, vertices[indices[t + 2]].Position - a);
            sx += n.X; sy += n.Y; sz += n.Z;
            total += n.Length();
        }
        return Math.Sqrt(sx * sx + sy * sy + sz * sz) <= total * 1e-3;
    }

    private void AddEdge(int from, int to, ref int count)
    {
        _edges[count] = ((long)from << 32) | (uint)to;
        _reversed[count] = ((long)to << 32) | (uint)from;
        count++;
    }

    private static void Fit<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        int size = array.Length;
        while (size < needed) size *= 2;
        array = new T[size];
    }
}
