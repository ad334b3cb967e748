namespace Chiselwork.Desktop.Rendering;

/// <summary>A shadow caster as the light's depth pass draws it.</summary>
public readonly record struct ShadowCaster(GpuMesh Mesh, Matrix4x4 Model, Bounds Bounds);

/// <summary>
/// Sorts the shadow casters into those that stand still and those that move, so that the still
/// ones' depth is drawn once and kept, and only the moving ones are drawn each frame. A caster
/// counts as still once its mesh and transform have stayed the same for <see cref="SettleFrames"/>
/// frames. The kept depth must be drawn again when one of its casters moves or goes away; casters
/// that have settled since join it at the next such redraw, at once when they outnumber the kept
/// ones, or after <see cref="JoinAfterFrames"/> frames at the latest. Such a redraw need only cover
/// where the kept depth changed: <see cref="Changed"/> lists those places (where a kept caster was
/// before it moved or went, where a settled one joins), unless <see cref="RedrawWhole"/> says all of it.
/// </summary>
public sealed class ShadowCasterTracker
{
    public const int SettleFrames = 10;
    public const int JoinAfterFrames = 30;
    private const int ForgetAfterFrames = 120;
    private const int SpareRoom = 2048;

    private sealed class State
    {
        public object? Owner;
        public GpuMesh? Mesh;
        public int MeshShape;
        public Matrix4x4 Model;
        public Bounds Bounds;
        public int StillFrames;
        public int SeenFrame;
        public bool Kept;
    }

    // Room for a wall's worth from the start: casters come and go all through play (a surface, then
    // the pieces that leave it), and growing these would allocate mid-play.
    private readonly Dictionary<object, State> _states = new(SpareRoom, ReferenceEqualityComparer.Instance);
    private readonly List<(State state, ShadowCaster caster)> _seen = new(SpareRoom);
    private readonly List<object> _forget = new(SpareRoom);
    // States of forgotten casters, for the next new ones: casters come and go all through play (a
    // piece uncovered, one fallen out of sight), and that must not cost an allocation each time.
    // A wall's worth made up front, so that pieces first seen in the middle of play take one of these.
    private readonly Stack<State> _spare = MakeSpares();
    private int _frame;
    private int _keptCount;
    private int _keptSeen;
    private int _settledOutside;
    private int _lastRebuildFrame = int.MinValue / 2;
    private bool _keptMoved;

    /// <summary>The casters of the kept depth (filled when <see cref="Resolve"/> says to redraw it).</summary>
    public List<ShadowCaster> Still { get; } = new(SpareRoom);
    /// <summary>This frame's moving casters, drawn over the kept depth.</summary>
    public List<ShadowCaster> Moving { get; } = new(SpareRoom);
    /// <summary>When <see cref="Resolve"/> asks for a redraw: the world boxes whose depth changed (unless <see cref="RedrawWhole"/>).</summary>
    public List<Bounds> Changed { get; } = new(SpareRoom);
    /// <summary>When <see cref="Resolve"/> asks for a redraw: true when it must cover the whole depth map.</summary>
    public bool RedrawWhole { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        _seen.Clear();
        _keptSeen = 0;
        _settledOutside = 0;
        _keptMoved = false;
        Changed.Clear();
    }

    /// <summary>
    /// Notes one caster of this frame; <paramref name="owner"/> identifies it from frame to frame.
    /// True when it stands still (it is in the kept depth or has settled).
    /// </summary>
    public bool Observe(object owner, GpuMesh mesh, in Matrix4x4 model, in Bounds bounds)
    {
        object? handle = null;
        return Observe(owner, ref handle, mesh, model, bounds);
    }

    /// <summary>
    /// <see cref="Observe(object, GpuMesh, in Matrix4x4, in Bounds)"/> for a caller that keeps
    /// <paramref name="handle"/> for the caster from frame to frame (null at first): the caster's
    /// state is then found without a lookup.
    /// </summary>
    public bool Observe(object owner, ref object? handle, GpuMesh mesh, in Matrix4x4 model, in Bounds bounds)
    {
        if (handle is State known && ReferenceEquals(known.Owner, owner)) return Observe(known, mesh, model, bounds);
        if (!_states.TryGetValue(owner, out var s))
        {
            s = _spare.Count > 0 ? _spare.Pop() : new State();
            s.Owner = owner;
            s.Mesh = mesh;
            s.MeshShape = mesh.ShapeVersion;
            s.Model = model;
            s.Bounds = bounds;
            s.StillFrames = 0;
            s.Kept = false;
            _states.Add(owner, s);
            handle = s;
            return Seen(s, mesh, model, bounds);
        }
        handle = s;
        return Observe(s, mesh, model, bounds);
    }

    private bool Observe(State s, GpuMesh mesh, in Matrix4x4 model, in Bounds bounds)
    {
        if (!ReferenceEquals(s.Mesh, mesh) || s.MeshShape != mesh.ShapeVersion || s.Model != model)
        {
            // Its depth in the kept map is where it was, or the shape its mesh had (edited in place),
            // not what it is. Recolouring leaves the depth as it was.
            if (s.Kept) { _keptMoved = true; Changed.Add(s.Bounds); }
            s.Mesh = mesh;
            s.MeshShape = mesh.ShapeVersion;
            s.Model = model;
            s.StillFrames = 0;
        }
        else if (s.SeenFrame == _frame - 1) s.StillFrames++;
        else s.StillFrames = 0;
        return Seen(s, mesh, model, bounds);
    }

    private bool Seen(State s, GpuMesh mesh, in Matrix4x4 model, in Bounds bounds)
    {
        s.Bounds = bounds;
        s.SeenFrame = _frame;
        if (s.Kept) _keptSeen++;
        else if (s.StillFrames >= SettleFrames) _settledOutside++;
        _seen.Add((s, new ShadowCaster(mesh, model, bounds)));
        return s.StillFrames >= SettleFrames;
    }

    /// <summary>
    /// Ends the frame's observations: true when the kept depth must be drawn again (then
    /// <see cref="Still"/> holds its casters). <see cref="Moving"/> always holds the rest.
    /// </summary>
    public bool Resolve(bool forceRebuild)
    {
        bool rebuild = forceRebuild || _keptMoved || _keptSeen != _keptCount
            || (_settledOutside > 0 && (_settledOutside > _keptCount || _frame - _lastRebuildFrame >= JoinAfterFrames));
        Moving.Clear();
        RedrawWhole = forceRebuild;
        if (rebuild)
        {
            Still.Clear();
            _keptCount = 0;
            _lastRebuildFrame = _frame;
            for (int i = 0; i < _seen.Count; i++)
            {
                var (s, c) = _seen[i];
                bool wasKept = s.Kept;
                s.Kept = s.StillFrames >= SettleFrames;
                if (s.Kept) { Still.Add(c); _keptCount++; if (!wasKept) Changed.Add(c.Bounds); }
                else Moving.Add(c);
            }
            // Casters no longer seen lose their kept mark (they are left out of the redraw above).
            foreach (var s in _states.Values)
            {
                if (s.SeenFrame == _frame || !s.Kept) continue;
                s.Kept = false;
                Changed.Add(s.Bounds);
            }
        }
        else
        {
            for (int i = 0; i < _seen.Count; i++)
                if (!_seen[i].state.Kept) Moving.Add(_seen[i].caster);
        }
        if (_frame % 60 == 0) ForgetOld();
        return rebuild;
    }

    private static Stack<State> MakeSpares()
    {
        var spare = new Stack<State>(SpareRoom);
        for (int i = 0; i < SpareRoom; i++) spare.Push(new State());
        return spare;
    }

    private void ForgetOld()
    {
        _forget.Clear();
        foreach (var kv in _states) if (_frame - kv.Value.SeenFrame > ForgetAfterFrames) _forget.Add(kv.Key);
        for (int i = 0; i < _forget.Count; i++)
            if (_states.Remove(_forget[i], out var gone)) { gone.Mesh = null; gone.Owner = null; _spare.Push(gone); }
        _forget.Clear();
    }
}
