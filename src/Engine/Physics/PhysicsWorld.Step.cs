using System.Diagnostics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Chiselwork.Engine;

internal sealed partial class PhysicsWorld
{
    internal int _stepIndex;
    internal IStepObserver? _stepObserver;
    private readonly List<Collider> _moved = new(ListCapacity);

    /// <summary>One fixed step: push what the game moved, simulate, pull what the simulation moved, report contacts.</summary>
    public override void FixedStep(float dt)
    {
        if (_disposed) return;
        long t0 = FrameProfiler.Timestamp();
        long bytes0 = FrameProfiler.AllocatedBytes();
        // The library parks its worker threads between steps (its multithreaded step parks them again at
        // its end); waking them now, before this step's own preparation, has them running by the time
        // the step hands them work.
        bool multi = _world.RawData.ActiveRigidBodies.Length - retiredCount >= multithreadThreshold;
        if (multi) Jitter2.Parallelization.ThreadPool.Instance.ResumeWorkers();
        Sync();
        if (_retired.Count > 0) RemoveRetired();
        _stepIndex++;
        PushPoses(_stepIndex);
        ApplyPendingForces();
        ApplyMoveTargets(dt);
        BeginRecording();
        if (_stepObserver is not null)
        {
            // What an observer (a benchmark's recorder) spends is left out of the step's figures.
            var observed = FrameProfiler.RawNow();
            _stepObserver.BeforeStep(_world, dt, multi);
            FrameProfiler.ExcludeSince(observed);
        }
        long t1 = FrameProfiler.Timestamp();
        long bytes1 = FrameProfiler.AllocatedBytes();
        _world.Step(dt, multi);
        long bytes2 = FrameProfiler.AllocatedBytes();
        long t2 = FrameProfiler.Timestamp();
        if (_stepObserver is not null)
        {
            // What an observer (a benchmark's recorder) spends is left out of the step's figures.
            var observed = FrameProfiler.RawNow();
            _stepObserver.AfterStep(_world);
            FrameProfiler.ExcludeSince(observed);
        }
        PullPoses();
        long t3 = FrameProfiler.Timestamp();
        long bytes3 = FrameProfiler.AllocatedBytes();
        SensorPass();
        long tSensors = FrameProfiler.Timestamp();
        long bytesSensors = FrameProfiler.AllocatedBytes();
        ProcessContacts();
        long tContacts = FrameProfiler.Timestamp();
        long bytesContacts = FrameProfiler.AllocatedBytes();
        DeliverEvents();
        long t4 = FrameProfiler.Timestamp();
        long bridgeBytes = bytes1 - bytes0 + FrameProfiler.AllocatedBytes() - bytes2;
        lastStepTimings = new StepTimings(Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2), Ms(t4 - t3), bridgeBytes);
        if (Runtime.Current.Profiler is { } profiler)
        {
            profiler.Add("physics", "push poses, forces", t1 - t0, bytes1 - bytes0);
            profiler.Add("physics", "library step", t2 - t1, bytes2 - bytes1);
            profiler.Add("physics", "pull poses", t3 - t2, bytes3 - bytes2);
            var stages = _world.DebugTimings;
            for (int i = 0; i < stages.Length && i < s_libraryStages.Length; i++)
                profiler.Add("library", s_libraryStages[i], (long)(stages[i] * Stopwatch.Frequency / 1000.0), 0);
            if (multi) profiler.Add("physics", "multithreaded steps", 0, 0);
            var tree = _world.DynamicTree.DebugTimings;
            for (int i = 0; i < tree.Length && i < s_treeStages.Length; i++)
                profiler.Add("tree", s_treeStages[i], (long)(tree[i] * Stopwatch.Frequency / 1000.0), 0);
            profiler.Add("physics", "kinematic and static pairs", tSensors - t3, bytesSensors - bytes3);
            profiler.Add("physics", "contact pairs", tContacts - tSensors, bytesContacts - bytesSensors);
            profiler.Add("physics", "callbacks", t4 - tContacts, FrameProfiler.AllocatedBytes() - bytesContacts);
        }
    }

    /// <summary>
    /// Where the last fixed step spent its time, in milliseconds, and what the bridge itself (everything
    /// but the simulation) allocated on the main thread, in bytes.
    /// </summary>
    public readonly record struct StepTimings(double Push, double Simulate, double Pull, double Contacts, long BridgeBytes);

    public StepTimings lastStepTimings;

    private static readonly string[] s_libraryStages = Enum.GetNames<Jitter2.World.Timings>();
    private static readonly string[] s_treeStages = Enum.GetNames<Jitter2.Collision.DynamicTree.Timings>();

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Pushes every pose the game changed since it was last pushed (queries call this too).</summary>
    internal void SyncTransforms()
    {
        Sync();
        PushPoses(_stepIndex + 1);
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
            if (!b._inCompoundList) i--;
        }
        for (int i = 0; i < _movedBodies.Count; i++)
        {
            var b = _movedBodies[i];
            b._poseQueued = false;
            if (b._rb is null) continue;
            int v = b.Owner.InternalTransform.Version;
            if (v == b._pushedVersion) continue;
            if (ScaleChanged(b)) RebuildBody(b);
            else PushBody(b, moveStep);
            if (b._isKinematic) MarkBodyMoved(b, moveStep);
        }
        _movedBodies.Clear();
        for (int i = 0; i < _staticCount; i++)
        {
            var c = _statics[i];
            if (c.Owner.InternalTransform.Version == c._pushedVersion) continue;
            if (c.Owner.InternalTransform.lossyScale != c._protoScale) RebuildStatic(c);
            PushStatic(c, moveStep);
        }
    }

    private static bool ScaleChanged(Body b)
    {
        var cols = b._colliders;
        for (int i = 0; i < cols.Count; i++)
            if (cols[i].Owner.InternalTransform.lossyScale != cols[i]._protoScale) return true;
        return false;
    }

    // A collider on another object than its body moves with the body; only a change of its place
    // relative to the body (or of its scale) means the body's shapes must be rebuilt.
    private static bool CompoundChanged(Body b)
    {
        var cols = b._colliders;
        var bt = b.Owner.InternalTransform;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            var t = c.Owner.InternalTransform;
            if (t == bt || t.Version == c._pushedVersion) continue;
            c._pushedVersion = t.Version;
            RelativePose(bt, t, out var pos, out var rot);
            // Tolerances above float noise: about 0.1 mm and 0.2 degrees from the pose the shapes were built for.
            if (Vector3.DistanceSquared(pos, c._relPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(rot, c._relRotation)) < 0.999999f
                || t.lossyScale != c._protoScale)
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
        var rb = b._rb;
        if (rb is null) return;
        var t = b.Owner.InternalTransform;
        var rot = t.rotation;
        var pos = t.position + Vector3.Transform(b._com, rot);
        if (!b._isKinematic && rb.MotionType == MotionType.Dynamic)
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
        b._pushedVersion = t.Version;
        if (moveStep >= 0 && b._isKinematic) MarkBodyMoved(b, moveStep);
    }

    private void PushStatic(Collider c, int moveStep)
    {
        var rb = c._staticRb;
        if (rb is null) return;
        var t = c.Owner.InternalTransform;
        var rot = t.rotation;
        var com = c._proto is not null && !c._protoFailed ? c._proto.Com : Vector3.Zero;
        rb.Position = t.position + Vector3.Transform(com, rot);
        rb.Orientation = rot;
        c._pushedVersion = t.Version;
        MarkMoved(c, moveStep);
    }

    private void MarkBodyMoved(Body b, int moveStep)
    {
        var cols = b._colliders;
        for (int i = 0; i < cols.Count; i++) MarkMoved(cols[i], moveStep);
    }

    private void MarkMoved(Collider c, int moveStep)
    {
        if (moveStep < 0 || c._movedStep == moveStep) return;
        c._movedStep = moveStep;
        _moved.Add(c);
    }

    private void ApplyPendingForces()
    {
        for (int i = 0; i < _pendingForces.Count; i++)
        {
            var b = _pendingForces[i];
            b._hasPending = false;
            var rb = b._rb;
            if (rb is not null && !b._isKinematic)
            {
                rb.Velocity = (Vector3)rb.Velocity + b._pendingVelocity;
                rb.AngularVelocity = (Vector3)rb.AngularVelocity + b._pendingAngular;
                rb.SetActivationState(true);
            }
            b._pendingVelocity = Vector3.Zero;
            b._pendingAngular = Vector3.Zero;
        }
        _pendingForces.Clear();
    }

    // A kinematic body with a move target travels there during the step, so that what it hits is pushed.
    private void ApplyMoveTargets(float dt)
    {
        for (int i = 0; i < _moveTargets.Count; i++)
        {
            var b = _moveTargets[i];
            b._hasMoveTarget = false;
            var rb = b._rb;
            if (rb is null || !b._isKinematic) continue;
            var targetRot = b._moveRotation;
            var targetPos = b._movePosition + Vector3.Transform(b._com, targetRot);
            Vector3 current = rb.Position;
            Quaternion currentRot = rb.Orientation;
            rb.Velocity = (targetPos - current) / dt;
            var dq = Quaternion.Normalize(targetRot * Quaternion.Conjugate(currentRot));
            if (dq.W < 0f) dq = Quaternion.Negate(dq);
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float s = axis.Length();
            rb.AngularVelocity = s > 1e-7f ? axis / s * (angle / dt) : Vector3.Zero;
            b._kinematicMoving = true;
            MarkBodyMoved(b, _stepIndex);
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
            var rb = b._rb!;
            if (b._isKinematic)
            {
                if (!b._kinematicMoving) continue;
                b._kinematicMoving = false;
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
            }
            else
            {
                bool active = rb.Data.IsActive;
                if (!active && !b._wasActive) continue;
                b._wasActive = active;
            }
            ref var d = ref rb.Data;
            Quaternion rot = d.Orientation;
            Vector3 pos = d.Position;
            var t = b.Owner.InternalTransform;
            // The pose comes from the simulation: the body need not push it back (its children's bodies,
            // moved along, are told as usual).
            bool queued = b._poseQueued;
            b._poseQueued = true;
            if (!ReferenceEquals(frame.Parent, t.InternalParent)) frame = new Transform.ParentFrame(t.InternalParent);
            t.SetWorldPose(in frame, pos - Vector3.Transform(b._com, rot), rot);
            b._poseQueued = queued;
            b._pushedVersion = t.Version;
            // A body with children may be the parent of a body still to come, and has just moved.
            if (t.Children.Count > 0) frame = new Transform.ParentFrame(null);
        }
    }
}
