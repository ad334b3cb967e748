namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// Opaque renderers that have stood still a while, drawn from merged meshes (<see cref="StaticBatch"/>)
/// instead of as instances: software OpenGL pays a fixed cost on the drawing thread for every
/// instance of an instanced draw. A renderer joins once it has kept its matrix and mesh for
/// <see cref="StillFramesToJoin"/> frames; one that moves, changes its mesh or its look, or is not
/// seen by the pass (switched off, kept out of drawing, destroyed) leaves at once, and the frame
/// it leaves in draws it as an instance. Each batch's index list holds what the camera's view
/// shows of its members; while the view changes, batches whose list is for another view give
/// their members back to the instanced path, and once it has held for <see cref="SettledViewFrames"/>
/// frames the lists are written again. One camera's pass is served (the others draw instances).
/// Nothing is allocated in steady play: batches, members and their arrays are kept and reused.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Frames a renderer stands still before it joins a batch.</summary>
    public const int StillFramesToJoin = 12;
    /// <summary>Frames a view holds before index lists are written for it (a moving camera rebuilds nothing).</summary>
    public const int SettledViewFrames = 6;
    /// <summary>
    /// How far (world units) the camera may move from where a batch's draw was laid down, aimed the
    /// same way, for the draw to stand: it holds the faces seen from anywhere that near, so a camera
    /// shaking in place (a hammer's blow) keeps the batches drawing. A member coming into view
    /// meanwhile gives its batch back to the instanced path until the view settles.
    /// </summary>
    public const float ViewReach = 0.5f;
    /// <summary>Renderers ready to join are taken in together, at most this often (pieces come to rest one by one).</summary>
    public const int JoinEveryFrames = 6;
    /// <summary>Members are grouped by cells of this size (world units), so that a batch is near to far as a whole and mostly in view or out of it.</summary>
    public const float CellSize = 16f;
    /// <summary>
    /// Meshes with more vertices are not merged: the cost of a draw is small beside a big mesh's
    /// vertices (a wall's surface, a sculpture), and they would fill the batches' room.
    /// </summary>
    public const int MaxMemberVertices = 600;

    private readonly IMergedMeshBuffers _buffers;
    // Made up front and never more, so that renderers coming to rest in play allocate nothing: room
    // for a level's worth of batches and members. Past that, renderers stay instances.
    public const int MaxBatches = 16, MaxMembers = 2048;
    private readonly List<StaticBatch> _batches = new(MaxBatches);
    private readonly Stack<StaticMember> _spare = new(MaxMembers);
    // Renderers ready to join this pass, with their draw (given to the instanced path when they do not join yet).
    private readonly RendererState[] _joinStates = new RendererState[MaxMembers];
    private readonly GpuMesh[] _joinGpu = new GpuMesh[MaxMembers];
    private readonly DrawItem[] _joinItems = new DrawItem[MaxMembers];
    private int _joinCount;
    private int _frame, _pass, _view = -1, _viewSince, _lastJoinFrame = int.MinValue / 2;
    private Vector3 _eye;
    private Matrix4x4 _aim;
    private Frustum _frustum;

    public StaticBatches(IMergedMeshBuffers buffers)
    {
        _buffers = buffers;
        for (int i = 0; i < MaxBatches; i++) _batches.Add(new StaticBatch(buffers));
        for (int i = 0; i < MaxMembers; i++) _spare.Push(new StaticMember());
        // The runtime makes its sorter and its comparers for these types on first use: made here, not in play.
        Span<float> keys = [1f, 0f];
        keys.Sort(new StaticMember[2].AsSpan());
        _ = default(MergeLook) == new MergeLook(1, 1f, 1f, true, true, 1, true);
    }

    /// <summary>Off: the batches are kept but every renderer is drawn as an instance (for comparing the two ways frame by frame).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The last pass's merged draws, and the renderers they stood for (for statistics).</summary>
    public int MergedDraws { get; private set; }
    public int MergedRenderers { get; private set; }

    /// <summary>Batches with members, and their members (for statistics).</summary>
    public (int Batches, int Members) InUse
    {
        get
        {
            int batches = 0, members = 0;
            foreach (var b in _batches)
                if (b.Members.Count > 0) { batches++; members += b.Members.Count; }
            return (batches, members);
        }
    }

    /// <summary>The batches (for tests and statistics).</summary>
    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>
    /// Starts the served camera's pass of frame <paramref name="frame"/>, under view stamp
    /// <paramref name="view"/>, from <paramref name="eye"/> with <paramref name="viewProj"/> (whose
    /// <paramref name="frustum"/> the pass culls by).
    /// </summary>
    public void BeginPass(int frame, int view, Vector3 eye, in Matrix4x4 viewProj, in Frustum frustum)
    {
        _frame = frame;
        _eye = eye;
        _aim = AimOf(eye, viewProj);
        _frustum = frustum;
        _pass++;
        _joinCount = 0;
        if (view != _view) { _view = view; _viewSince = frame; }
    }

    /// <summary>
    /// Notes that the pass reached <paramref name="s"/> (its shape brought up to date): a renderer
    /// whose shape changed leaves its batch and starts standing still again.
    /// </summary>
    public void Note(RendererState s)
    {
        if (s.StillChanges != s.ShapeChanges)
        {
            s.StillChanges = s.ShapeChanges;
            s.StillSince = _frame;
            Leave(s);
            return;
        }
        if (s.Static is { } m && ReferenceEquals(m.State, s)) m.SeenPass = _pass;
    }

    /// <summary>
    /// Offers an opaque draw: true when the batches answer for it this pass (merged, or handed to
    /// the instanced path by <see cref="Finish"/>), false when the caller draws it.
    /// </summary>
    public bool Take(RendererState s, GpuMesh gpu, in DrawItem item)
    {
        if (s.Static is { } m && ReferenceEquals(m.State, s))
        {
            if (ReferenceEquals(m.Gpu, gpu) && m.GpuVersion == gpu.Version && !gpu.Released && m.ShapeChanges == s.ShapeChanges
                && m.Color == item.Color && m.Look == MergeLook.Of(item.Key))
            {
                m.Batch.Take(m, _pass, item);
                return true;
            }
            Leave(s);
            s.StillSince = _frame;
            return false;
        }
        if (_frame - s.StillSince < StillFramesToJoin || _joinCount == _joinStates.Length || !CanMerge(gpu)) return false;
        _joinStates[_joinCount] = s;
        _joinGpu[_joinCount] = gpu;
        _joinItems[_joinCount++] = item;
        return true;
    }

    /// <summary>Whether a mesh's copy can be merged: one part with its vertices and indices kept on this side, and not dense.</summary>
    public static bool CanMerge(GpuMesh gpu) =>
        gpu.Parts.Length == 1 && gpu.Vertices is not null && gpu.Indices is not null && !gpu.Released
        && gpu.ShadingVertexCount is null && gpu.VertexCount > 0 && gpu.VertexCount <= MaxMemberVertices
        && gpu.Parts[0].IndexCount <= StaticBatch.MaxIndices;

    /// <summary>Takes a renderer out of its batch, if it is in one.</summary>
    public void Leave(RendererState s)
    {
        if (s.Static is not { } m) return;
        s.Static = null;
        if (!ReferenceEquals(m.State, s)) return;
        Drop(m);
    }

    private void Drop(StaticMember m)
    {
        m.Batch.Remove(m);
        if (ReferenceEquals(m.State.Static, m)) m.State.Static = null;
        m.State = null!;
        m.Gpu = null!;
        m.Batch = null!;
        m.Item = default;
        _spare.Push(m);
    }

    /// <summary>
    /// Ends the pass: members it did not reach leave; renderers ready join (once the view holds);
    /// each batch whose index list shows this pass's members is drawn merged, the others' members
    /// as instances. Everything goes into <paramref name="opaque"/>.
    /// </summary>
    public void Finish(DrawBatcher opaque)
    {
        for (int b = 0; b < _batches.Count; b++)
        {
            var members = _batches[b].Members;
            for (int i = members.Count - 1; i >= 0; i--)
                if (members[i].SeenPass != _pass) Drop(members[i]);
        }
        bool settled = Enabled && _frame - _viewSince >= SettledViewFrames;
        if (settled && _joinCount > 0 && _frame - _lastJoinFrame >= JoinEveryFrames)
        {
            for (int j = 0; j < _joinCount; j++)
                if (!Join(_joinStates[j], _joinGpu[j], _joinItems[j])) opaque.Add(_joinItems[j]);
            _lastJoinFrame = _frame;
        }
        else
            for (int j = 0; j < _joinCount; j++) opaque.Add(_joinItems[j]);
        Array.Clear(_joinStates, 0, _joinCount);
        Array.Clear(_joinGpu, 0, _joinCount);
        _joinCount = 0;

        MergedDraws = MergedRenderers = 0;
        for (int b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b];
            if (batch.Members.Count > 0)
            {
                // Members laid down but not drawn now are out of sight or turned away (a change of
                // their own would have taken them out): drawing them shows nothing.
                bool current = Enabled && !batch.IndicesStale && !batch.TakenUnindexed
                    && (batch.IndexView == _view || Vector3.DistanceSquared(batch.BuiltEye, _eye) <= ViewReach * ViewReach && SameAim(batch.BuiltAim, _aim));
                if (!current && settled)
                {
                    batch.BuildIndices(_view, _pass, _eye, _aim);
                    current = true;
                }
                // A batch off screen costs nothing (its members' own tests found them out of view).
                if (current && batch.IndexCount > 0 && (batch.IndexView == _view || _frustum.Intersects(batch.DrawnBounds)))
                {
                    opaque.Add(batch.Item);
                    MergedDraws++;
                    MergedRenderers += batch.IndexedCount;
                }
                else if (!current)
                {
                    var members = batch.Members;
                    for (int i = 0; i < members.Count; i++)
                        if (members[i].TakenPass == _pass) opaque.Add(members[i].Item);
                }
            }
            batch.ResetTaken();
        }
    }

    /// <summary>A camera's view-projection without its move to its place: how it is aimed and what it takes in.</summary>
    private static Matrix4x4 AimOf(Vector3 eye, in Matrix4x4 viewProj) => Matrix4x4.CreateTranslation(eye) * viewProj;

    private static bool SameAim(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float Tolerance = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) <= Tolerance && MathF.Abs(a.M12 - b.M12) <= Tolerance && MathF.Abs(a.M13 - b.M13) <= Tolerance && MathF.Abs(a.M14 - b.M14) <= Tolerance
            && MathF.Abs(a.M21 - b.M21) <= Tolerance && MathF.Abs(a.M22 - b.M22) <= Tolerance && MathF.Abs(a.M23 - b.M23) <= Tolerance && MathF.Abs(a.M24 - b.M24) <= Tolerance
            && MathF.Abs(a.M31 - b.M31) <= Tolerance && MathF.Abs(a.M32 - b.M32) <= Tolerance && MathF.Abs(a.M33 - b.M33) <= Tolerance && MathF.Abs(a.M34 - b.M34) <= Tolerance
            && MathF.Abs(a.M41 - b.M41) <= Tolerance && MathF.Abs(a.M42 - b.M42) <= Tolerance && MathF.Abs(a.M43 - b.M43) <= Tolerance && MathF.Abs(a.M44 - b.M44) <= Tolerance;
    }

    /// <summary>Puts a renderer into a batch of its look and cell with room; false when there is none to be had.</summary>
    private bool Join(RendererState s, GpuMesh gpu, in DrawItem item)
    {
        var look = MergeLook.Of(item.Key);
        var c = s.Bounds.center / CellSize;
        var cell = ((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Floor(c.Z));
        StaticBatch? batch = null, empty = null;
        for (int b = 0; b < _batches.Count && batch is null; b++)
        {
            var candidate = _batches[b];
            if (candidate.Members.Count == 0) empty ??= candidate;
            else if (candidate.Look == look && candidate.Cell == cell && candidate.Fits(gpu.VertexCount, gpu.Parts[0].IndexCount)) batch = candidate;
        }
        if (batch is null)
        {
            if (empty is null) return false;
            batch = empty;
            batch.Retarget(look, cell);
        }
        if (!_spare.TryPop(out var m)) return false;
        m.State = s;
        m.Gpu = gpu;
        m.GpuVersion = gpu.Version;
        m.ShapeChanges = s.ShapeChanges;
        m.Look = look;
        m.Color = item.Color;
        m.SeenPass = _pass;
        s.Static = m;
        batch.Add(m);
        batch.Take(m, _pass, item);
        return true;
    }

    public void Dispose()
    {
        foreach (var b in _batches) b.Release();
        _batches.Clear();
    }
}
