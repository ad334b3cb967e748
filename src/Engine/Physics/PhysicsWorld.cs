using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Chiselwork.Engine;

// The bridge between scene objects and the rigid-body world: one per runtime. Registrations are made
// real lazily (Sync) before each step and each query, so that building a level of thousands of
// pieces costs one pass. The step itself, the contact bookkeeping and the queries live in the
// partial files beside this one.
internal sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Contacts closer than this count as touching for collision callbacks.</summary>
    public const float ContactOffset = 0.01f;
    private const double KinematicRestSeconds = 0.1;

    public static PhysicsWorld Current => Runtime.Current.GetSystem<PhysicsWorld>();

    internal readonly World Simulation;
    // Lists of what changed since the last step start this large, so that play (a wall's pieces knocked
    // loose a few at a time) never grows them; only loading a level goes past it.
    private const int ListCapacity = 256;
    private readonly List<Body> _pendingBodies = new(ListCapacity);
    private readonly List<Collider> _pendingColliders = new(ListCapacity);
    private readonly List<Body> _dirtyBodies = new(ListCapacity);
    private readonly List<Body> _pendingForces = new(ListCapacity);
    private readonly List<Body> _moveTargets = new(ListCapacity);
    // Bodies whose transform moved since their pose was last pushed, and the bodies made of colliders on
    // other objects (whose moves their own transforms do not tell): the only ones a step looks at.
    private readonly List<Body> _movedBodies = new(ListCapacity);
    private readonly List<Body> _compoundBodies = new();
    private readonly List<Collider> _scratchColliders = new(ListCapacity);
    private readonly List<RigidBodyShape> _scratchShapes = new(ListCapacity);
    // Hulls and triangle sets per mesh, dropped with the mesh.
    private readonly ConditionalWeakTable<Mesh, Dictionary<ProtoKey, ShapeProto>> _protoCache = new();
    private Body[] _bodies = new Body[64];
    private int _bodyCount;
    private Collider[] _statics = new Collider[16];
    private int _staticCount;
    private int _nextColliderId = 1;
    private readonly uint[] _ignoreLayers = new uint[Layers.Count];
    private bool _anyIgnoredLayers;

    /// <summary>Steps with at least this many awake dynamic bodies run on worker threads.</summary>
    public int multithreadThreshold = 256;
    /// <summary>Whether ray casts hit trigger colliders.</summary>
    public bool queriesHitTriggers = true;

    public PhysicsWorld()
    {
        Simulation = new World();
        Simulation.Gravity = new JVector(0f, -9.81f, 0f);
        Simulation.SubstepCount = 1;
        Simulation.DynamicTree.Filter = PairFilter;
        Simulation.NarrowPhaseFilter = new ContactFilter(this);
        _rayPre = RayPre;
        _rayPost = RayPost;
        PrewarmPairs();
        PhysicsWarmUp.Begin();
    }

    // The simulation keeps its bodies in unmanaged memory: free it with the host, or at the latest when collected.
    public override void Shutdown()
    {
        _disposed = true;
        Simulation.Dispose();
        GC.SuppressFinalize(this);
    }

    // After shutdown, components that outlive the host may still leave the world: nothing to do then.
    private bool _disposed;

    ~PhysicsWorld() => Simulation.Dispose();

    public Vector3 gravity
    {
        get => Simulation.Gravity;
        set => Simulation.Gravity = value;
    }

    public int bodyCount => _bodyCount;
    /// <summary>Bodies the library holds, retired ones included.</summary>
    internal int LibraryBodyCount => Simulation.RigidBodies.Count;
    internal int LibraryProxyCount => Simulation.DynamicTree.Proxies.Count;
    public int staticColliderCount => _staticCount;

    // ---- Layers ---------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
        {
            Log.Error($"Physics.IgnoreLayerCollision: layers {a} and {b} must be in 0..31");
            return;
        }
        if (ignore) { _ignoreLayers[a] |= 1u << b; _ignoreLayers[b] |= 1u << a; }
        else { _ignoreLayers[a] &= ~(1u << b); _ignoreLayers[b] &= ~(1u << a); }
        _anyIgnoredLayers = false;
        for (int i = 0; i < Layers.Count; i++) _anyIgnoredLayers |= _ignoreLayers[i] != 0;
        // Setting the filter again makes the broad phase drop or find pairs under the new rule; contacts
        // already made between bodies on those layers are let go so that they are not solved any more.
        Simulation.DynamicTree.Filter = PairFilter;
        for (int i = 0; i < _bodyCount; i++)
        {
            var body = _bodies[i];
            int layer = body.Owner.layer;
            if (layer != a && layer != b && !OnLayer(body, a) && !OnLayer(body, b)) continue;
            body.RigidBody!.ClearContactCache();
            body.RigidBody.SetActivationState(true);
        }
    }

    private static bool OnLayer(Body body, int layer)
    {
        var cols = body.Colliders;
        for (int i = 0; i < cols.Count; i++)
            if (cols[i].Owner.layer == layer) return true;
        return false;
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (_ignoreLayers[a] & (1u << b)) != 0;

    private bool LayersCollide(Collider a, Collider b) => (_ignoreLayers[a.Owner.layer] & (1u << b.Owner.layer)) == 0;

    // ---- Registration ---------------------------------------------------------------------------

    internal void AddBody(Body b)
    {
        b.World = this;
        if (b.Queued) return;
        b.Queued = true;
        _pendingBodies.Add(b);
    }

    // ---- Retired bodies -------------------------------------------------------------------------

    // Taking a body out of the library costs a few microseconds (its shapes leave the tree, its contacts
    // and island are undone): the thousands of pieces a smash destroys in one frame would stall that
    // frame. A body leaving the game is retired instead: untagged, so that every pair and contact with
    // it is dropped and no query sees it, and held still; the library lets go of a few each step.
    private readonly List<RigidBody> _retired = new(256);
    private int _retiredNext;

    /// <summary>Bodies retired and not yet taken out of the library.</summary>
    internal int RetiredCount => _retired.Count - _retiredNext;

    /// <summary>How many retired bodies leave the library in each step.</summary>
    internal const int RetiredRemovalsPerStep = 128;

    private void Retire(RigidBody rb)
    {
        rb.Tag = null;
        if (rb.MotionType != MotionType.Static)
        {
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            rb.AffectedByGravity = false;
        }
        _retired.Add(rb);
    }

    private void RemoveRetired()
    {
        int end = Math.Min(_retired.Count, _retiredNext + RetiredRemovalsPerStep);
        for (; _retiredNext < end; _retiredNext++)
        {
            var rb = _retired[_retiredNext];
            _retired[_retiredNext] = null!;
            if (rb.IsValid) Simulation.Remove(rb);
        }
        if (_retiredNext == _retired.Count)
        {
            _retired.Clear();
            _retiredNext = 0;
        }
    }

    private int _reservedBodies;

    /// <summary>
    /// Makes the simulation ready to hold <paramref name="count"/> bodies at once: it keeps the slots of
    /// removed bodies for reuse, and that store grows (allocating) the first time that many come and go.
    /// Reserving them up front moves those allocations to start-up.
    /// </summary>
    public void ReserveBodies(int count)
    {
        if (_disposed || count <= _reservedBodies) return;
        var made = new RigidBody[count];
        for (int i = 0; i < count; i++) made[i] = Simulation.CreateRigidBody();
        for (int i = 0; i < count; i++) Simulation.Remove(made[i]);
        // As many may be retired at once (a whole wall at the end of a smash).
        if (_retired.Capacity < count) _retired.Capacity = count;
        if (_movedBodies.Capacity < count) _movedBodies.Capacity = count;
        _reservedBodies = count;
    }

    internal void RemoveBody(Body b)
    {
        var rb = b.RigidBody;
        if (rb is null || _disposed) return;
        Retire(rb);
        b.RigidBody = null;
        var t = b.Owner.InternalTransform;
        if (ReferenceEquals(t.PhysicsBody, b)) t.PhysicsBody = null;
        SetCompound(b, false);
        b.SingleCollider = null;
        b.SingleShape = null;
        RemoveSlot(b);
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            c.InWorld = false;
            c.Body = null;
            SetShapes(c, Array.Empty<RigidBodyShape>());
            Queue(c); // it may now be static or belong to a body further up
        }
        b.Colliders.Clear();
        b.WasActive = false;
        b.KinematicMoving = false;
    }

    internal void AddCollider(Collider c)
    {
        c.World = this;
        Queue(c);
    }

    internal void RemoveCollider(Collider c)
    {
        Detach(c);
    }

    internal void ColliderChanged(Collider c)
    {
        QueueFlags(c);
        if (c.InWorld || c.Queued) Queue(c);
    }

    internal void MotionChanged(Body b)
    {
        var rb = b.RigidBody;
        if (rb is null || _disposed) return;
        if (b.isKinematic)
        {
            rb.MotionType = MotionType.Kinematic;
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            rb.DeactivationTime = TimeSpan.FromSeconds(KinematicRestSeconds);
            b.PendingVelocity = b.PendingAngular = Vector3.Zero;
            b.WasActive = false;
        }
        else
        {
            // The game may have moved the transform since the last step: start from where it stands now.
            if (b.Owner.InternalTransform.Version != b.PushedVersion) PushBody(b, -1);
            rb.MotionType = MotionType.Dynamic;
            rb.DeactivationTime = TimeSpan.FromSeconds(1);
            rb.SetActivationState(true);
            b.HasMoveTarget = false;
            b.KinematicMoving = false;
        }
    }

    internal void QueuePending(Body b) => _pendingForces.Add(b);
    internal void QueuePose(Body b) => _movedBodies.Add(b);
    internal void QueueMove(Body b) => _moveTargets.Add(b);

    private void Queue(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _pendingColliders.Add(c);
    }

    /// <summary>Makes pending registrations real: creates bodies, attaches colliders, rebuilds shapes.</summary>
    internal void Sync()
    {
        if (_disposed) return;
        RefreshPairLayers();
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0 && _dirtyBodies.Count == 0) return;
        var profiler = Runtime.Current.Profiler;
        var mark = profiler is null ? default : FrameProfiler.Mark.Now();
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var b = _pendingBodies[i];
            b.Queued = false;
            if (b.RigidBody is not null || !Wants(b)) continue;
            CreateBody(b);
            b.Owner.GetComponentsInChildren(_scratchColliders);
            for (int k = 0; k < _scratchColliders.Count; k++) Queue(_scratchColliders[k]);
            MarkShapesDirty(b);
        }
        _pendingBodies.Clear();
        _scratchColliders.Clear();
        if (profiler is not null) mark = profiler.Since(mark, "physics", "new bodies");
        for (int i = 0; i < _pendingColliders.Count; i++) Resolve(_pendingColliders[i]);
        _pendingColliders.Clear();
        if (profiler is not null) mark = profiler.Since(mark, "physics", "new and changed colliders");
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var b = _dirtyBodies[i];
            b.ShapesDirty = false;
            if (b.RigidBody is not null) RebuildBody(b);
        }
        _dirtyBodies.Clear();
        ReserveFreeTreeNodes();
        profiler?.Since(mark, "physics", "bodies whose shapes changed");
    }

    // The library's tree keeps the nodes of removed shapes on a stack for reuse, and that stack grows
    // (a quarter of a megabyte at a level's size) the first time more nodes are free at once than ever
    // before: in play, when a level's pieces leave after a bigger level's did. It never holds more
    // than the tree has nodes, so giving it that room whenever the tree has grown (while a level is
    // built) keeps the growth out of play. The stack is not public: reached by name, and when a
    // version of the library names it otherwise, the reservation is skipped and said once.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeTreeNodes(DynamicTree tree);

    private int _freeNodesReserved;
    private bool _freeNodesUnreachable;

    private void ReserveFreeTreeNodes()
    {
        if (_freeNodesUnreachable) return;
        var tree = Simulation.DynamicTree;
        int nodes = tree.Nodes.Length;
        if (nodes <= _freeNodesReserved) return;
        try
        {
            FreeTreeNodes(tree).EnsureCapacity(nodes);
            _freeNodesReserved = nodes;
        }
        catch (MissingFieldException e)
        {
            _freeNodesUnreachable = true;
            Log.Warning($"Physics: cannot reserve the broad phase's free nodes ({e.Message}); removing many shapes may allocate in play");
        }
    }

    /// <summary>Nodes of removed shapes the broad phase can take back without growing its store (-1 when unknown).</summary>
    internal int FreeTreeNodeRoom => _freeNodesUnreachable ? -1 : FreeTreeNodes(Simulation.DynamicTree).EnsureCapacity(0);

    private static bool Wants(Behaviour b) => b.InternalEnabled && b.Awoken && !b.IsDestroyed && b.Owner.InternalActiveInHierarchy;

    /// <summary>The nearest enabled body on the collider's object or an ancestor (null for mesh colliders).</summary>
    internal static Body? FindBodyFor(Collider c)
    {
        if (!c.CanAttachToBody) return null;
        for (var t = c.Owner.InternalTransform; t is not null; t = t.InternalParent)
        {
            var so = t.Owner;
            if (!so.InternalActiveInHierarchy && so != c.Owner) return null;
            var comps = so.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Body b && b.InternalEnabled && !b.IsDestroyed) return b;
        }
        return null;
    }

    private void Resolve(Collider c)
    {
        c.Queued = false;
        Detach(c);
        if (!Wants(c)) return;
        var body = FindBodyFor(c);
        if (body is not null && body.RigidBody is null) body = null;
        if (c.Id == 0) c.Id = _nextColliderId++;
        c.World = this;
        c.InWorld = true;
        c.ReportStampOwn = -1;
        if (body is not null)
        {
            c.Body = body;
            body.Colliders.Add(c);
            MarkShapesDirty(body);
        }
        else
        {
            CreateStatic(c);
        }
        // A collider that joins the world may already overlap something that rests.
        MarkMoved(c, StepIndex + 1);
    }

    private void Detach(Collider c)
    {
        if (!c.InWorld || _disposed) return;
        var body = c.Body;
        if (body is not null)
        {
            body.Colliders.Remove(c);
            body.SingleCollider = null;
            body.SingleShape = null;
            MarkShapesDirty(body);
            c.Body = null;
        }
        else if (c.StaticBody is not null)
        {
            BeginDeparture(c.StaticBody);
            c.StaticBody = null;
            RemoveStaticSlot(c);
        }
        SetShapes(c, Array.Empty<RigidBodyShape>());
        c.ArrivingProto = null;
        c.InWorld = false;
    }

    private void MarkShapesDirty(Body b)
    {
        b.CachedPairLayer = -1; // its colliders change: read them one by one until the next refresh
        if (b.ShapesDirty) return;
        b.ShapesDirty = true;
        _dirtyBodies.Add(b);
    }

    private void CreateBody(Body b)
    {
        var rb = Simulation.CreateRigidBody();
        rb.Tag = b;
        b.RigidBody = rb;
        b.World = this;
        if (b.isKinematic)
        {
            rb.MotionType = MotionType.Kinematic;
            rb.DeactivationTime = TimeSpan.FromSeconds(KinematicRestSeconds);
        }
        b.ApplySettings(rb);
        if (!b.isKinematic)
        {
            if (b.InitialVelocity != Vector3.Zero) rb.Velocity = b.InitialVelocity;
            if (b.InitialAngularVelocity != Vector3.Zero) rb.AngularVelocity = b.InitialAngularVelocity;
        }
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodies.Length * 2);
        b.Slot = _bodyCount;
        _bodies[_bodyCount++] = b;
        b.PushedVersion = -1;
        // One body an object: a second one on the same object is not the object's body.
        var t = b.Owner.InternalTransform;
        if (t.PhysicsBody is null || t.PhysicsBody.RigidBody is null) t.PhysicsBody = b;
        b.TransformMoved();
    }

    private void SetCompound(Body b, bool compound)
    {
        b.IsCompound = compound;
        if (compound == b.InCompoundList) return;
        b.InCompoundList = compound;
        if (compound) _compoundBodies.Add(b);
        else _compoundBodies.Remove(b);
    }

    private void RemoveSlot(Body b)
    {
        int i = b.Slot;
        if (i < 0) return;
        var last = _bodies[--_bodyCount];
        _bodies[i] = last;
        last.Slot = i;
        _bodies[_bodyCount] = null!;
        b.Slot = -1;
    }

    private void RemoveStaticSlot(Collider c)
    {
        int i = c.StaticSlot;
        if (i < 0) return;
        var last = _statics[--_staticCount];
        _statics[i] = last;
        last.StaticSlot = i;
        _statics[_staticCount] = null!;
        c.StaticSlot = -1;
    }

    // Builds the body's shapes from its colliders, centred on their common centre of mass.
    private void RebuildBody(Body b)
    {
        var rb = b.RigidBody!;
        // One at a time: clearing them all at once copies the list, on every chisel hit.
        var old = rb.Shapes;
        for (int i = old.Count - 1; i >= 0; i--) rb.RemoveShape(old[i], MassInertiaUpdateMode.Preserve);
        var bt = b.Owner.InternalTransform;
        var cols = b.Colliders;
        float totalVolume = 0f;
        var weighted = Vector3.Zero;
        bool compound = false;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            var proto = c.GetProto();
            SetShapes(c, Array.Empty<RigidBodyShape>());
            var ct = c.Owner.InternalTransform;
            c.PushedVersion = ct.Version;
            c.RelativePosition = Vector3.Zero;
            c.RelativeRotation = Quaternion.Identity;
            if (ct != bt)
            {
                compound = true;
                RelativePose(bt, ct, out c.RelativePosition, out c.RelativeRotation);
            }
            if (proto is null) continue;
            var centre = c.RelativePosition + Vector3.Transform(proto.Com, c.RelativeRotation);
            float w = MathF.Max(proto.Volume, 1e-9f);
            totalVolume += w;
            weighted += centre * w;
        }
        var com = totalVolume > 0f ? weighted / totalVolume : Vector3.Zero;
        b.CenterOfMass = com;
        SetCompound(b, compound);
        // Pose first, shapes after: each shape then enters the broad phase where it belongs.
        PushBody(b, -1);
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            var proto = c.Proto;
            if (proto is null || c.ProtoFailed) continue;
            _scratchShapes.Clear();
            proto.CreateWorldShapes(_scratchShapes);
            var shape = _scratchShapes[0];
            var relRot = c.RelativeRotation;
            var centre = c.RelativePosition + Vector3.Transform(proto.Com, relRot);
            var offset = centre - com;
            if (offset.LengthSquared() > 1e-12f || MathF.Abs(relRot.W) < 0.999999f)
            {
                var m = JMatrix.CreateFromQuaternion(relRot);
                shape = new TransformedShape(shape, offset, m);
            }
            SetShapes(c, new[] { shape });
            try
            {
                rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            catch (Exception e)
            {
                SetShapes(c, Array.Empty<RigidBodyShape>());
                Log.Error($"{c.GetType().Name} on '{c.name}': its shape was refused ({e.Message}); it takes part in nothing");
            }
        }
        _scratchShapes.Clear();
        bool single = cols.Count == 1 && cols[0].Shapes.Length == 1;
        b.SingleCollider = single ? cols[0] : null;
        b.SingleShape = single ? cols[0].Shapes[0] : null;
        try { rb.SetMassInertia(b.mass); }
        catch (Exception e) { Log.Error($"Body on '{b.name}': cannot compute its inertia ({e.Message})"); }
    }

    private void CreateStatic(Collider c)
    {
        var proto = c.GetProto();
        var rb = Simulation.CreateRigidBody();
        rb.Tag = c;
        rb.MotionType = MotionType.Static;
        // A new body starts awake, and the tree refreshes the bounds of every shape of an awake body each
        // step (a sculpture's thousands of triangles) until it falls asleep: a static one has nothing to
        // simulate, so it is sent to sleep at once rather than after the usual second.
        rb.DeactivationTime = TimeSpan.Zero;
        rb.SetActivationState(false);
        c.StaticBody = rb;
        if (_staticCount == _statics.Length) Array.Resize(ref _statics, _statics.Length * 2);
        c.StaticSlot = _staticCount;
        _statics[_staticCount++] = c;
        PushStatic(c, StepIndex + 1);
        if (proto is not null && proto.ShapeCount > StaticShapesPerPass)
        {
            BeginArrival(c, proto);
        }
        else if (proto is not null)
        {
            _scratchShapes.Clear();
            proto.CreateWorldShapes(_scratchShapes);
            var shapes = _scratchShapes.ToArray();
            _scratchShapes.Clear();
            try
            {
                for (int i = 0; i < shapes.Length; i++) rb.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
                SetShapes(c, shapes);
            }
            catch (Exception e)
            {
                rb.ClearShapes(MassInertiaUpdateMode.Preserve);
                SetShapes(c, Array.Empty<RigidBodyShape>());
                Log.Error($"{c.GetType().Name} on '{c.name}': its shape was refused ({e.Message}); it takes part in nothing");
            }
        }
    }

    /// <summary>
    /// Shapes a static collider brings into the world at once at most; one with more (a sculpture's
    /// triangles) brings them in this many a frame, and until the last has come in, queries and
    /// contacts meet only those already in. Each share costs 2.5-3.5 ms of the frame here (a sculpture
    /// of 13,000 triangles is whole in under half a second, long before a chisel reaches it).
    /// </summary>
    internal const int StaticShapesPerPass = 500;

    /// <summary>Static colliders whose shapes are still coming in.</summary>
    private readonly List<Collider> _arriving = new();
    private int _arrivalFrame = -1;

    /// <summary>
    /// Brings the next of each arriving static collider's shapes into the world: once a frame (a
    /// frame that catches up several steps after a slow one would otherwise take them all in), before
    /// the step's new colliders.
    /// </summary>
    private void ContinueArrivals()
    {
        if (Time.frameCount == _arrivalFrame) return;
        _arrivalFrame = Time.frameCount;
        for (int i = _arriving.Count - 1; i >= 0; i--)
        {
            var c = _arriving[i];
            if (c.ArrivingProto is not null && c.InWorld && c.StaticBody is not null) Arrive(c);
            if (c.ArrivingProto is null || !c.InWorld || c.StaticBody is null)
            {
                c.ArrivingProto = null;
                _arriving.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Starts bringing a big static mesh's shapes in (a sculpture's thousands of triangles: each goes
    /// into the library's tree one by one, several milliseconds a thousand), the first share now.
    /// </summary>
    private void BeginArrival(Collider c, ShapeProto proto)
    {
        c.ArrivingProto = proto;
        if (!_arriving.Contains(c)) _arriving.Add(c);
        Arrive(c);
    }

    private void Arrive(Collider c)
    {
        var proto = c.ArrivingProto!;
        var rb = c.StaticBody!;
        int have = c.Shapes.Length, total = proto.ShapeCount;
        int take = Math.Min(StaticShapesPerPass, total - have);
        _scratchShapes.Clear();
        proto.CreateTriangleShapes(_scratchShapes, have, take);
        try
        {
            for (int i = 0; i < _scratchShapes.Count; i++) rb.AddShape(_scratchShapes[i], MassInertiaUpdateMode.Preserve);
        }
        catch (Exception e)
        {
            _scratchShapes.Clear();
            rb.ClearShapes(MassInertiaUpdateMode.Preserve);
            SetShapes(c, Array.Empty<RigidBodyShape>());
            c.ArrivingProto = null;
            Log.Error($"{c.GetType().Name} on '{c.name}': its shape was refused ({e.Message}); it takes part in nothing");
            return;
        }
        var shapes = new RigidBodyShape[have + take];
        Array.Copy(c.Shapes, shapes, have);
        _scratchShapes.CopyTo(shapes, have);
        _scratchShapes.Clear();
        SetShapes(c, shapes);
        // Not marked as moved: that would look up what each of the collider's shapes overlaps again,
        // every frame it grows. A kinematic collider that moves looks them up itself.
        if (have + take == total) c.ArrivingProto = null;
    }

    /// <summary>Bodies of big static colliders switched off, whose shapes are still leaving the library.</summary>
    private readonly List<RigidBody> _departing = new();
    private readonly List<RigidBodyShape> _departingShare = new(StaticShapesPerPass);
    private int _departureFrame = -1;

    /// <summary>Static bodies whose shapes are still leaving the library.</summary>
    internal int DepartingCount => _departing.Count;

    /// <summary>
    /// Takes a static collider's body out of the world: at once when it is small; a big one (a
    /// sculpture's thousands of triangles, each leaving the library's tree one by one, the finished
    /// statue switched off at the level's end) is untagged at once, so that no pair, contact or query
    /// meets it any more, and leaves a share of its shapes a frame.
    /// </summary>
    private void BeginDeparture(RigidBody rb)
    {
        if (rb.Shapes.Count <= StaticShapesPerPass)
        {
            Simulation.Remove(rb);
            return;
        }
        rb.Tag = null;
        _departing.Add(rb);
        Depart(rb);
    }

    /// <summary>Lets the next share of each departing body's shapes go: once a frame, as arrivals come in.</summary>
    private void ContinueDepartures()
    {
        if (Time.frameCount == _departureFrame) return;
        _departureFrame = Time.frameCount;
        for (int i = _departing.Count - 1; i >= 0; i--)
            if (Depart(_departing[i])) _departing.RemoveAt(i);
    }

    /// <summary>Takes a share of the body's shapes out, the last ones first, and the body with the last share; true when it is gone.</summary>
    private bool Depart(RigidBody rb)
    {
        if (!rb.IsValid) return true;
        var shapes = rb.Shapes;
        if (shapes.Count <= StaticShapesPerPass)
        {
            Simulation.Remove(rb);
            return true;
        }
        _departingShare.Clear();
        for (int i = shapes.Count - StaticShapesPerPass; i < shapes.Count; i++) _departingShare.Add(shapes[i]);
        rb.RemoveShapes(_departingShare, MassInertiaUpdateMode.Preserve);
        _departingShare.Clear();
        return false;
    }

    // Shapes of a static collider whose scale changed: rebuilt in place.
    private void RebuildStatic(Collider c)
    {
        var rb = c.StaticBody!;
        rb.ClearShapes(MassInertiaUpdateMode.Preserve);
        SetShapes(c, Array.Empty<RigidBodyShape>());
        c.ArrivingProto = null;
        var proto = c.GetProto();
        if (proto is null) return;
        if (proto.ShapeCount > StaticShapesPerPass)
        {
            BeginArrival(c, proto);
            return;
        }
        _scratchShapes.Clear();
        proto.CreateWorldShapes(_scratchShapes);
        var shapes = _scratchShapes.ToArray();
        _scratchShapes.Clear();
        for (int i = 0; i < shapes.Length; i++) rb.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        SetShapes(c, shapes);
    }

    /// <summary>The collider a world shape belongs to (null for shapes that are not ours or are being removed).</summary>
    internal static Collider? ColliderOf(RigidBodyShape shape)
    {
        // Called for every pair and contact the simulation looks at: the common case (a body of one
        // collider of one shape) is answered from the body alone, without walking its lists.
        var tag = shape.RigidBody?.Tag;
        if (tag is Body b)
        {
            if (ReferenceEquals(b.SingleShape, shape)) return b.SingleCollider;
            var cols = b.Colliders;
            if (cols.Count == 1)
            {
                var only = cols[0];
                return only.Shapes.Length == 1 && ReferenceEquals(only.Shapes[0], shape) ? only : null;
            }
            for (int i = 0; i < cols.Count; i++)
            {
                var shapes = cols[i].Shapes;
                for (int k = 0; k < shapes.Length; k++)
                    if (ReferenceEquals(shapes[k], shape)) return cols[i];
            }
            return null;
        }
        return tag as Collider;
    }

    // Asked for every pair of shapes whose boxes overlap, each time one of them moves and again at each
    // step while they stay near: at a smash, hundreds of thousands of times a step. So it reads as
    // little as it can: the bodies' tags and the layers cached on them, and the motion types last.
    private bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return false;
        var ra = sa.RigidBody;
        var rb = sb.RigidBody;
        if (ra is null || rb is null || ReferenceEquals(ra, rb)) return false;
        var ta = ra.Tag;
        var tb = rb.Tag;
        if (ta is null || tb is null) return false; // retired
        if (_anyIgnoredLayers)
        {
            int la = PairLayer(ta, sa);
            int lb = PairLayer(tb, sb);
            if (la >= 0 && lb >= 0 && (_ignoreLayers[la] & (1u << lb)) != 0) return false;
        }
        // Two bodies that the simulation does not move never need contacts; the game's own sensor
        // pass covers the few of those pairs that report to behaviours.
        return ra.MotionType == MotionType.Dynamic || rb.MotionType == MotionType.Dynamic;
    }

    // The layer a shape's pairs are judged by, -1 when it is not one of ours.
    private static int PairLayer(object tag, RigidBodyShape shape)
    {
        if (tag is Body body)
        {
            if (body.CachedPairLayer >= 0) return body.CachedPairLayer;
            var c = ColliderOf(shape);
            return c is null ? -1 : LayerOf(c);
        }
        return tag is Collider own ? LayerOf(own) : -1;
    }

    private static int LayerOf(Collider c) => c.CachedPairLayer >= 0 ? c.CachedPairLayer : c.Owner.layer;

    private int _pairLayersVersion = -1;

    // Reads every collider's layer again after any object changed its own (a smash moves thousands of
    // pieces to the debris layer in one frame): the broad phase then judges pairs by the new rule.
    private void RefreshPairLayers()
    {
        if (_pairLayersVersion == SceneObject.LayerVersion) return;
        _pairLayersVersion = SceneObject.LayerVersion;
        for (int i = 0; i < _bodyCount; i++) CachePairLayers(_bodies[i]);
        for (int i = 0; i < _staticCount; i++) _statics[i].CachedPairLayer = _statics[i].Owner.layer;
    }

    private static void CachePairLayers(Body body)
    {
        var cols = body.Colliders;
        int shared = cols.Count > 0 ? cols[0].Owner.layer : -1;
        for (int k = 0; k < cols.Count; k++)
        {
            int layer = cols[k].Owner.layer;
            cols[k].CachedPairLayer = layer;
            if (layer != shared) shared = -1;
        }
        body.CachedPairLayer = shared;
    }

    // ---- Shape caches -----------------------------------------------------------------------------

    private readonly record struct ProtoKey(int Version, Vector3 Scale, bool Triangles);

    internal ShapeProto ConvexFromMesh(Mesh mesh, Vector3 scale) => CachedProto(mesh, scale, false);

    internal ShapeProto TrianglesFromMesh(Mesh mesh, Vector3 scale) => CachedProto(mesh, scale, true);

    private ShapeProto CachedProto(Mesh mesh, Vector3 scale, bool triangles)
    {
        var perMesh = _protoCache.GetOrCreateValue(mesh);
        var key = new ProtoKey(mesh.Version, scale, triangles);
        if (!perMesh.TryGetValue(key, out var proto))
        {
            // An edited mesh makes the shapes of its earlier versions useless.
            if (perMesh.Count > 0)
            {
                foreach (var k in perMesh.Keys)
                    if (k.Version != mesh.Version) { perMesh.Clear(); break; }
            }
            proto = triangles ? ShapeProto.ForTriangles(mesh, scale) : ShapeProto.ForPoints(mesh.vertices, scale);
            perMesh[key] = proto;
        }
        return proto;
    }
}
