using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Chiselwork.Engine;

// Contacts and triggers: the narrow phase records what behaviours listen for (on worker threads when
// stepping in parallel), a sensor pass adds the pairs the simulation never tests (a kinematic or
// static collider that moved against another non-dynamic one), and after the step the records are
// turned into enter / stay / exit callbacks on the main thread.
internal sealed partial class PhysicsWorld
{
    private struct ContactRecord
    {
        public Collider A, B;
        public Vector3 PointA, PointB, Normal;
        public float Penetration;
    }

    private enum EventKind { Enter, Stay, Exit }

    private sealed class PairState
    {
        public Collider A = null!, B = null!;
        public ulong Key;
        public bool Trigger, Fresh;
        public int SeenStep;
        public readonly Collision ForA = new(MaxContactsPerPair), ForB = new(MaxContactsPerPair);
    }

    private readonly struct PairEvent
    {
        public readonly PairState Pair;
        public readonly EventKind Kind;
        public PairEvent(PairState pair, EventKind kind) { Pair = pair; Kind = kind; }
    }

    private sealed class ContactFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld _owner;
        public ContactFilter(PhysicsWorld owner) { _owner = owner; }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // A retired body (untagged) touches nothing any more.
            if (shapeA.RigidBody.Tag is null || shapeB.RigidBody.Tag is null) return false;
            // Most contacts (pieces against pieces) concern nobody: leave them without touching our objects.
            if (!_owner.IsInteresting(shapeA, shapeB)) return true;
            var ca = ColliderOf(shapeA);
            var cb = ColliderOf(shapeB);
            if (ca is null || cb is null) return true;
            bool trigger = ca.IsTriggerCached || cb.IsTriggerCached;
            if ((ca.Reports || cb.Reports) && penetration >= (trigger ? 0f : -ContactOffset))
                _owner.Record(ca, cb, pointA, pointB, normal, penetration);
            return !trigger;
        }
    }

    // Reporting pairs made ready with the world, so that contacts beginning in play allocate nothing
    // until more than this many touch at once.
    private const int PrewarmedPairs = 128;

    private ContactRecord[] _records = new ContactRecord[256];
    private int _recordCount;
    private readonly List<ContactRecord> _overflow = new();
    private readonly Dictionary<ulong, PairState> _pairMap = new(PrewarmedPairs * 2);
    private readonly List<PairState> _pairs = new(PrewarmedPairs * 2);
    private readonly Stack<PairState> _pairPool = new(PrewarmedPairs * 2);
    private readonly List<PairEvent> _events = new(PrewarmedPairs * 2);
    private readonly List<PairState> _released = new(PrewarmedPairs * 2);
    private readonly List<IDynamicTreeProxy> _queryHits = new(1024);

    private void PrewarmPairs()
    {
        for (int i = 0; i < PrewarmedPairs; i++) _pairPool.Push(new PairState());
    }

    /// <summary>Number of pairs currently in contact or overlapping that report to behaviours.</summary>
    public int activePairCount => _pairs.Count;

    private readonly HashSet<ulong> _interestingShapes = new();
    private int _flagsComponentsVersion = -1;
    // Colliders whose shapes or settings changed since the last step: only their flags are read again,
    // unless a component came or went somewhere (a listener may have joined any collider's object).
    private readonly List<Collider> _flagQueue = new(ListCapacity);

    private void BeginRecording()
    {
        _recordCount = 0;
        _overflow.Clear();
        if (_flagsComponentsVersion != SceneObject.ComponentsVersion) RefreshAllFlags();
        for (int i = 0; i < _flagQueue.Count; i++)
        {
            var c = _flagQueue[i];
            c.FlagsQueued = false;
            if (!c.InWorld) continue;
            RefreshFlags(c);
            if (c.Body is { } body) CachePairLayers(body);
            else c.CachedPairLayer = c.Owner.layer;
        }
        _flagQueue.Clear();
    }

    // Refresh, on the main thread, what the narrow phase reads about each collider: only shapes of
    // triggers and of colliders whose objects listen for contacts need any work there.
    private void RefreshAllFlags()
    {
        _flagsComponentsVersion = SceneObject.ComponentsVersion;
        _interestingShapes.Clear();
        for (int i = 0; i < _bodyCount; i++)
        {
            var cols = _bodies[i].Colliders;
            for (int k = 0; k < cols.Count; k++) RefreshFlags(cols[k]);
            CachePairLayers(_bodies[i]);
        }
        for (int i = 0; i < _staticCount; i++)
        {
            RefreshFlags(_statics[i]);
            _statics[i].CachedPairLayer = _statics[i].Owner.layer;
        }
    }

    private void QueueFlags(Collider c)
    {
        if (c.FlagsQueued) return;
        c.FlagsQueued = true;
        _flagQueue.Add(c);
    }

    // A collider's shapes change: the narrow phase stops looking for the ones it had, and its flags
    // are read again before the next step.
    private void SetShapes(Collider c, RigidBodyShape[] shapes)
    {
        var old = c.Shapes;
        if (_interestingShapes.Count != 0)
            for (int i = 0; i < old.Length; i++) _interestingShapes.Remove(old[i].ShapeId);
        c.Shapes = shapes;
        QueueFlags(c);
    }

    private void RefreshFlags(Collider c)
    {
        c.IsTriggerCached = c.isTrigger;
        var own = c.Owner;
        var bodyOwner = c.Body?.Owner;
        int ownCount = own.Components.Count;
        int bodyCount = bodyOwner is not null && bodyOwner != own ? bodyOwner.Components.Count : 0;
        if (ownCount != c.ReportStampOwn || bodyCount != c.ReportStampBody)
        {
            c.ReportStampOwn = ownCount;
            c.ReportStampBody = bodyCount;
            c.Reports = HasListener(own) || (bodyOwner is not null && bodyOwner != own && HasListener(bodyOwner));
        }
        var shapes = c.Shapes;
        if (c.Reports || c.IsTriggerCached)
        {
            for (int i = 0; i < shapes.Length; i++) _interestingShapes.Add(shapes[i].ShapeId);
        }
        else if (_interestingShapes.Count != 0)
        {
            for (int i = 0; i < shapes.Length; i++) _interestingShapes.Remove(shapes[i].ShapeId);
        }
    }

    // Read by the narrow phase on worker threads; written only on the main thread between steps.
    private bool IsInteresting(RigidBodyShape a, RigidBodyShape b) =>
        _interestingShapes.Count != 0 && (_interestingShapes.Contains(a.ShapeId) || _interestingShapes.Contains(b.ShapeId));

    private static bool HasListener(SceneObject so)
    {
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && BehaviourTraits.Of(b.GetType()).Physics) return true;
        return false;
    }

    // Called from the narrow phase, possibly on several threads at once.
    private void Record(Collider a, Collider b, in JVector pointA, in JVector pointB, in JVector normal, float penetration)
    {
        var r = new ContactRecord { A = a, B = b, PointA = pointA, PointB = pointB, Normal = normal, Penetration = penetration };
        int slot = Interlocked.Increment(ref _recordCount) - 1;
        if (slot < _records.Length) _records[slot] = r;
        else lock (_overflow) _overflow.Add(r);
    }

    // Pairs the simulation never tests: non-dynamic colliders that moved this step against other non-dynamic ones.
    private void SensorPass()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            if (c.MovedStep != StepIndex || !c.InWorld) continue;
            if (IsDynamic(c)) continue;
            _sensorFound.Clear();
            var shapes = c.Shapes;
            for (int s = 0; s < shapes.Length; s++)
            {
                var shape = shapes[s];
                var box = shape.WorldBoundingBox;
                _queryHits.Clear();
                Simulation.DynamicTree.Query(_queryHits, in box);
                for (int h = 0; h < _queryHits.Count; h++)
                {
                    if (_queryHits[h] is not RigidBodyShape other) continue;
                    var o = ColliderOf(other);
                    if (o is null || o == c || !o.InWorld || IsDynamic(o)) continue;
                    if (c.Body is null && o.Body is null) continue;
                    if (c.Body is not null && c.Body == o.Body) continue;
                    if (!(c.Reports || o.Reports)) continue;
                    // When both moved, the one with the lower id tests the pair.
                    if (o.MovedStep == StepIndex && o.Id < c.Id) continue;
                    if (!LayersCollide(c, o)) continue;
                    var otherBox = other.WorldBoundingBox;
                    if (JBoundingBox.Disjoint(in box, in otherBox)) continue;
                    // A pair keeps its first contacts only (a trigger's none): once it has them, the other
                    // shapes of the same collider (a mesh's triangles) need no test.
                    int found = FoundIndex(o);
                    int wanted = c.IsTriggerCached || o.IsTriggerCached ? 1 : MaxContactsPerPair;
                    if (found >= 0 && _sensorFound[found].Contacts >= wanted) continue;
                    if (!TestPair(c, shape, o, other)) continue;
                    if (found >= 0) _sensorFound[found] = (o, _sensorFound[found].Contacts + 1);
                    else _sensorFound.Add((o, 1));
                }
            }
        }
        _moved.Clear();
        _queryHits.Clear();
    }

    // The colliders the collider being tested has touched this step, with the contacts recorded for each
    // (room for a chisel sweeping through a crowd of pieces, so that it never grows in play).
    private readonly List<(Collider Other, int Contacts)> _sensorFound = new(ListCapacity);

    private int FoundIndex(Collider other)
    {
        for (int i = 0; i < _sensorFound.Count; i++) if (_sensorFound[i].Other == other) return i;
        return -1;
    }

    // Tests one pair of shapes and records a contact when they touch; true when they do.
    private bool TestPair(Collider a, RigidBodyShape sa, Collider b, RigidBodyShape sb)
    {
        var ra = sa.RigidBody!;
        var rb = sb.RigidBody!;
        ref var da = ref ra.Data;
        ref var db = ref rb.Data;
        if (a.IsTriggerCached || b.IsTriggerCached)
        {
            // A trigger reports no contact points: whether the shapes overlap is all it needs, and the
            // overlap test stops as soon as it finds a separating direction.
            if (!NarrowPhase.Overlap(sa, sb, in da.Orientation, in db.Orientation, in da.Position, in db.Position)) return false;
            Record(a, b, da.Position, db.Position, JVector.UnitY, 0f);
            return true;
        }
        if (!NarrowPhase.Collision(sa, sb, in da.Orientation, in db.Orientation, in da.Position, in db.Position,
                out JVector pA, out JVector pB, out JVector n, out float pen)) return false;
        if (pen < -ContactOffset) return false;
        Record(a, b, pA, pB, n, pen);
        return true;
    }

    private static bool IsDynamic(Collider c) => c.Body is not null && !c.Body.isKinematic;

    private static bool Simulated(Collider c, int step)
    {
        var b = c.Body;
        if (b is not null && !b.isKinematic) return b.RigidBody is not null && (b.RigidBody.IsActive || b.WasActive);
        return c.MovedStep == step;
    }

    private void ProcessContacts()
    {
        int n = Math.Min(_recordCount, _records.Length);
        for (int i = 0; i < n; i++) ProcessRecord(ref _records[i]);
        for (int i = 0; i < _overflow.Count; i++)
        {
            var r = _overflow[i];
            ProcessRecord(ref r);
        }
        if (_recordCount > _records.Length) Array.Resize(ref _records, Math.Max(_records.Length * 2, _recordCount));
        for (int i = 0; i < n; i++) _records[i] = default;
        _overflow.Clear();

        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            bool alive = p.A.InWorld && p.B.InWorld && p.A.IsAlive && p.B.IsAlive;
            if (alive && p.SeenStep == StepIndex)
            {
                _events.Add(new PairEvent(p, p.Fresh ? EventKind.Enter : EventKind.Stay));
                p.Fresh = false;
                continue;
            }
            if (alive && !Simulated(p.A, StepIndex) && !Simulated(p.B, StepIndex))
            {
                // Nothing moved that could have ended the contact: it goes on.
                _events.Add(new PairEvent(p, EventKind.Stay));
                continue;
            }
            _pairMap.Remove(p.Key);
            int last = _pairs.Count - 1;
            _pairs[i] = _pairs[last];
            _pairs.RemoveAt(last);
            // A pair that began and ended within the same step never entered.
            if (!p.Fresh) _events.Add(new PairEvent(p, EventKind.Exit));
            _released.Add(p);
        }
    }

    private void ProcessRecord(ref ContactRecord r)
    {
        var a = r.A;
        var b = r.B;
        if (!a.InWorld || !b.InWorld) return;
        var normal = (Vector3)r.Normal;
        Vector3 pa = r.PointA, pb = r.PointB;
        if (b.Id < a.Id)
        {
            (a, b) = (b, a);
            (pa, pb) = (pb, pa);
            normal = -normal;
        }
        ulong key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        if (!_pairMap.TryGetValue(key, out var pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new PairState();
            pair.A = a;
            pair.B = b;
            pair.Key = key;
            pair.Fresh = true;
            pair.SeenStep = -1;
            _pairMap[key] = pair;
            _pairs.Add(pair);
        }
        pair.Trigger = a.IsTriggerCached || b.IsTriggerCached;
        if (pair.SeenStep != StepIndex)
        {
            pair.SeenStep = StepIndex;
            var va = a.Body?.velocity ?? Vector3.Zero;
            var vb = b.Body?.velocity ?? Vector3.Zero;
            pair.ForA.Reset(b, vb - va);
            pair.ForB.Reset(a, va - vb);
        }
        if (pair.Trigger || pair.ForA.contactCount >= MaxContactsPerPair) return;
        var point = (pa + pb) * 0.5f;
        // The recorded normal points from A to B; each side is told the normal pointing towards itself.
        pair.ForA.AddContact(new ContactPoint(point, -normal, -r.Penetration, a, b));
        pair.ForB.AddContact(new ContactPoint(point, normal, -r.Penetration, b, a));
    }

    private const int MaxContactsPerPair = 16;

    private void DeliverEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var p = e.Pair;
            if (e.Kind == EventKind.Exit)
            {
                p.ForA.Reset(p.B);
                p.ForB.Reset(p.A);
            }
            if (p.Trigger)
            {
                DeliverTrigger(p.A, p.B, e.Kind);
                DeliverTrigger(p.B, p.A, e.Kind);
            }
            else
            {
                DeliverCollision(p.A, p.ForA, e.Kind);
                DeliverCollision(p.B, p.ForB, e.Kind);
            }
        }
        _events.Clear();
        for (int i = 0; i < _released.Count; i++)
        {
            var p = _released[i];
            p.A = null!;
            p.B = null!;
            // The contact points name both colliders: a pooled pair that kept them would keep their
            // whole scene-object trees (a destroyed level, say) alive until the pair is used again.
            p.ForA.Release();
            p.ForB.Release();
            _pairPool.Push(p);
        }
        _released.Clear();
    }

    private static void DeliverTrigger(Collider self, Collider other, EventKind kind) => Deliver(self, other, null, kind);

    private static void DeliverCollision(Collider self, Collision info, EventKind kind) => Deliver(self, null, info, kind);

    // Trigger callbacks when info is null, collision callbacks otherwise; to the collider's own object
    // and, for a child collider, to its body's object too.
    private static void Deliver(Collider self, Collider? other, Collision? info, EventKind kind)
    {
        if (self.IsDestroyed && kind != EventKind.Exit) return;
        DeliverTo(self.Owner, other, info, kind);
        var bodyOwner = self.Body?.Owner;
        if (bodyOwner is not null && bodyOwner != self.Owner) DeliverTo(bodyOwner, other, info, kind);
    }

    private static void DeliverTo(SceneObject so, Collider? other, Collision? info, EventKind kind)
    {
        if (so.IsDestroyed || !so.InternalActiveInHierarchy) return;
        var comps = so.Components;
        var profiler = Runtime.Current.Profiler;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsEnabledState || b.IsDestroyed || !b.Traits.Physics) continue;
            var mark = profiler is null ? default : FrameProfiler.Mark.Now();
            try
            {
                if (info is null)
                {
                    switch (kind)
                    {
                        case EventKind.Enter: b.OnTriggerEnter(other!); break;
                        case EventKind.Stay: b.OnTriggerStay(other!); break;
                        default: b.OnTriggerExit(other!); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case EventKind.Enter: b.OnCollisionEnter(info); break;
                        case EventKind.Stay: b.OnCollisionStay(info); break;
                        default: b.OnCollisionExit(info); break;
                    }
                }
            }
            catch (Exception ex) { Runtime.ReportException(b, ex); }
            profiler?.Since(mark, info is null ? "trigger" : "collision", b.GetType());
        }
    }
}
