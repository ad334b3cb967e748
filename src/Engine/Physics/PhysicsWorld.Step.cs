using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Chiselwork.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Counts the fixed steps; colliders marked with it moved in the step of that number.</summary>
    internal int StepIndex;
    /// <summary>Told about each step right around the library's step call (a benchmark's recorder); null in play.</summary>
    internal IStepObserver? StepObserver;
    private readonly List<Collider> _moved = new(ListCapacity);
    private readonly StepStageClock _stages = new();

    /// <summary>One fixed step: push what the game moved, simulate, pull what the simulation moved, report contacts.</summary>
    public override void FixedStep(float dt)
    {
        if (_disposed) return;
        _stages.Start();
        // The library wakes its workers inside a threaded step. Waking them before the engine's own
        // preparation kept a dozen threads spinning through it, which on a busy machine slowed the
        // main thread more than the earlier start saved.
        bool multi = StepsThreaded();
        if (_arriving.Count > 0) ContinueArrivals();
        if (_departing.Count > 0) ContinueDepartures();
        Sync();
        if (_retired.Count > 0) RemoveRetired();
        StepIndex++;
        PushPoses(StepIndex);
        ApplyPendingForces();
        ApplyMoveTargets(dt);
        BeginRecording();
        Observe(beforeStep: true, dt, multi);
        _stages.End(StepStage.Push);
        if (multi)
        {
            // The library's worker pool takes one caller at a time (the warm-up may hold it).
            lock (PhysicsWarmUp.PoolGate) Simulation.Step(dt, true);
        }
        else Simulation.Step(dt, false);
        _stages.End(StepStage.Simulate);
        Observe(beforeStep: false, dt, multi);
        PullPoses();
        _stages.End(StepStage.Pull);
        SensorPass();
        _stages.End(StepStage.Sensors);
        ProcessContacts();
        _stages.End(StepStage.ContactPairs);
        DeliverEvents();
        _stages.End(StepStage.Callbacks);
        ReportTimings(multi);
    }

    // Threads pay for the bodies the solver moves. Kinematic bodies still awake (a wall just built,
    // pieces frozen below the podium) cost the step little and are not counted.
    private bool StepsThreaded()
    {
        if (multithreadThreshold <= 0) return true;
        var active = Simulation.RawData.ActiveRigidBodies;
        if (active.Length - RetiredCount < multithreadThreshold) return false;
        int dynamic = 0;
        foreach (ref var d in active)
            if (d.MotionType == MotionType.Dynamic && ++dynamic >= multithreadThreshold) return true;
        return false;
    }

    private void Observe(bool beforeStep, float dt, bool multi)
    {
        if (StepObserver is null) return;
        // What an observer spends is left out of the step's figures and the profiler's clock.
        var observed = FrameProfiler.RawNow();
        if (beforeStep) StepObserver.BeforeStep(Simulation, dt, multi);
        else StepObserver.AfterStep(Simulation);
        FrameProfiler.ExcludeSince(observed);
    }

    private void ReportTimings(bool multi)
    {
        var s = _stages;
        double contacts = s.Milliseconds(StepStage.Sensors) + s.Milliseconds(StepStage.ContactPairs) + s.Milliseconds(StepStage.Callbacks);
        long bridgeBytes = s.Bytes(StepStage.Push) + s.Bytes(StepStage.Pull) + s.Bytes(StepStage.Sensors)
            + s.Bytes(StepStage.ContactPairs) + s.Bytes(StepStage.Callbacks);
        lastStepTimings = new StepTimings(s.Milliseconds(StepStage.Push), s.Milliseconds(StepStage.Simulate),
            s.Milliseconds(StepStage.Pull), contacts, bridgeBytes);
        if (Runtime.Current.Profiler is not { } profiler) return;
        s.Report(profiler);
        if (multi) profiler.Add("physics", "multithreaded steps", 0, 0);
        StepStageClock.ReportLibrary(profiler, Simulation);
    }

    /// <summary>
    /// Where the last fixed step spent its time, in milliseconds, and what the bridge itself (everything
    /// but the simulation) allocated on the main thread, in bytes.
    /// </summary>
    public readonly record struct StepTimings(double Push, double Simulate, double Pull, double Contacts, long BridgeBytes);

    public StepTimings lastStepTimings;


    /// <summary>Pushes every pose the game changed since it was last pushed (queries call this too).</summary>
    internal void SyncTransforms()
    {
        Sync();
        PushPoses(StepIndex + 1);
    }

    private void PushPoses(int moveStep)
    {
        for (int i = 0; i < _compoundBodies.Count; i++)
        {
            var b = _compoundBodies[i];
            if (!CompoundChanged(b)) continue;
            RebuildBody(b);
            MarkBodyMoved(b, moveStep);
            // Rebuilding may have found it is not compound any more.
            if (!b.InCompoundList) i--;
        }
        for (int i = 0; i < _movedBodies.Count; i++)
        {
            var b = _movedBodies[i];
            b.PoseQueued = false;
            if (b.RigidBody is null) continue;
            int v = b.Owner.InternalTransform.Version;
            if (v == b.PushedVersion) continue;
            if (ScaleChanged(b)) RebuildBody(b);
            else PushBody(b, moveStep);
            if (b.isKinematic) MarkBodyMoved(b, moveStep);
        }
        _movedBodies.Clear();
        for (int i = 0; i < _staticCount; i++)
        {
            var c = _statics[i];
            if (c.Owner.InternalTransform.Version == c.PushedVersion) continue;
            if (c.Owner.InternalTransform.lossyScale != c.ProtoScale) RebuildStatic(c);
            PushStatic(c, moveStep);
        }
    }

    private static bool ScaleChanged(Body b)
    {
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++)
            if (cols[i].Owner.InternalTransform.lossyScale != cols[i].ProtoScale) return true;
        return false;
    }

    // A collider on another object than its body moves with the body; only a change of its place
    // relative to the body (or of its scale) means the body's shapes must be rebuilt.
    private static bool CompoundChanged(Body b)
    {
        var cols = b.Colliders;
        var bt = b.Owner.InternalTransform;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            var t = c.Owner.InternalTransform;
            if (t == bt || t.Version == c.PushedVersion) continue;
            c.PushedVersion = t.Version;
            RelativePose(bt, t, out var pos, out var rot);
            // Tolerances above float noise: about 0.1 mm and 0.2 degrees from the pose the shapes were built for.
            if (Vector3.DistanceSquared(pos, c.RelativePosition) > 1e-8f || MathF.Abs(Quaternion.Dot(rot, c.RelativeRotation)) < 0.999999f
                || t.lossyScale != c.ProtoScale)
                return true;
        }
        return false;
    }

    internal static void RelativePose(Transform body, Transform child, out Vector3 position, out Quaternion rotation)
    {
        var inv = Quaternion.Conjugate(body.rotation);
        position = Vector3.Transform(child.position - body.position, inv);
        rotation = Quaternion.Normalize(inv * child.rotation);
    }

    // Sets the simulation pose from the transform; moveStep < 0 leaves the moved marks alone.
    internal void PushBody(Body b, int moveStep)
    {
        var rb = b.RigidBody;
        if (rb is null) return;
        var t = b.Owner.InternalTransform;
        var rot = t.rotation;
        var pos = t.position + Vector3.Transform(b.CenterOfMass, rot);
        if (!b.isKinematic && rb.MotionType == MotionType.Dynamic)
        {
            // A dynamic body is awake for the coming step, which refreshes its bounds anyway: writing the
            // pose directly skips the per-body tree update that the property setters make.
            ref var d = ref rb.Data;
            d.Position = pos;
            d.Orientation = rot;
            rb.ClearContactCache();
            rb.SetActivationState(true);
        }
        else
        {
            rb.Position = pos;
            rb.Orientation = rot;
        }
        b.PushedVersion = t.Version;
        if (moveStep >= 0 && b.isKinematic) MarkBodyMoved(b, moveStep);
    }

    private void PushStatic(Collider c, int moveStep)
    {
        var rb = c.StaticBody;
        if (rb is null) return;
        var t = c.Owner.InternalTransform;
        var rot = t.rotation;
        var com = c.Proto is not null && !c.ProtoFailed ? c.Proto.Com : Vector3.Zero;
        rb.Position = t.position + Vector3.Transform(com, rot);
        rb.Orientation = rot;
        c.PushedVersion = t.Version;
        MarkMoved(c, moveStep);
    }

    private void MarkBodyMoved(Body b, int moveStep)
    {
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++) MarkMoved(cols[i], moveStep);
    }

    private void MarkMoved(Collider c, int moveStep)
    {
        if (moveStep < 0 || c.MovedStep == moveStep) return;
        c.MovedStep = moveStep;
        _moved.Add(c);
    }

    private void ApplyPendingForces()
    {
        for (int i = 0; i < _pendingForces.Count; i++)
        {
            var b = _pendingForces[i];
            b.HasPending = false;
            var rb = b.RigidBody;
            if (rb is not null && !b.isKinematic)
            {
                rb.Velocity = (Vector3)rb.Velocity + b.PendingVelocity;
                rb.AngularVelocity = (Vector3)rb.AngularVelocity + b.PendingAngular;
                rb.SetActivationState(true);
            }
            b.PendingVelocity = Vector3.Zero;
            b.PendingAngular = Vector3.Zero;
        }
        _pendingForces.Clear();
    }

    // A kinematic body with a move target travels there during the step, so that what it hits is pushed.
    private void ApplyMoveTargets(float dt)
    {
        for (int i = 0; i < _moveTargets.Count; i++)
        {
            var b = _moveTargets[i];
            b.HasMoveTarget = false;
            var rb = b.RigidBody;
            if (rb is null || !b.isKinematic) continue;
            var targetRot = b.MoveTargetRotation;
            var targetPos = b.MoveTargetPosition + Vector3.Transform(b.CenterOfMass, targetRot);
            Vector3 current = rb.Position;
            Quaternion currentRot = rb.Orientation;
            rb.Velocity = (targetPos - current) / dt;
            var dq = Quaternion.Normalize(targetRot * Quaternion.Conjugate(currentRot));
            if (dq.W < 0f) dq = Quaternion.Negate(dq);
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float s = axis.Length();
            rb.AngularVelocity = s > 1e-7f ? axis / s * (angle / dt) : Vector3.Zero;
            b.KinematicMoving = true;
            MarkBodyMoved(b, StepIndex);
        }
        _moveTargets.Clear();
    }

    private void PullPoses()
    {
        // Pieces of one chunk come one after another: their parent's frame is read once for them all.
        var frame = new Transform.ParentFrame(null);
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            var rb = b.RigidBody!;
            if (b.isKinematic)
            {
                if (!b.KinematicMoving) continue;
                b.KinematicMoving = false;
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
            }
            else
            {
                bool active = rb.Data.IsActive;
                if (!active && !b.WasActive) continue;
                b.WasActive = active;
            }
            ref var d = ref rb.Data;
            Quaternion rot = d.Orientation;
            Vector3 pos = d.Position;
            var t = b.Owner.InternalTransform;
            // The pose comes from the simulation: the body need not push it back (its children's bodies,
            // moved along, are told as usual).
            bool queued = b.PoseQueued;
            b.PoseQueued = true;
            if (!ReferenceEquals(frame.Parent, t.InternalParent)) frame = new Transform.ParentFrame(t.InternalParent);
            t.SetWorldPose(in frame, pos - Vector3.Transform(b.CenterOfMass, rot), rot);
            b.PoseQueued = queued;
            b.PushedVersion = t.Version;
            // A body with children may be the parent of a body still to come, and has just moved.
            if (t.Children.Count > 0) frame = new Transform.ParentFrame(null);
        }
    }
}
