using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Chiselwork.Engine;

namespace Chiselwork.Bench;

/// <summary>
/// A plain rigid-body world holding a copy of the engine's world as it was about to be stepped: the
/// same bodies, shapes, poses, velocities (the impulses already applied), materials and solver
/// settings, with the library's own pair filter and nothing of the engine around it. Stepping it
/// beside the game gives the cost of the physics alone.
/// </summary>
internal sealed class BareReplay : IDisposable
{
    public readonly World World;
    private readonly RigidBody[] _game;
    private readonly RigidBody?[] _bare;

    public int BodyCount => _bare.Length;
    public int DynamicAtCapture { get; }

    private BareReplay(World world, RigidBody[] game, RigidBody?[] bare, int dynamic)
    {
        World = world;
        _game = game;
        _bare = bare;
        DynamicAtCapture = dynamic;
    }

    /// <summary>
    /// Copies every body of <paramref name="source"/> into a fresh world. With <paramref name="pairRule"/>
    /// the copy also skips the pairs the engine never simulates (two bodies neither of which is
    /// dynamic, and layers set to ignore each other), so that both worlds simulate the same pairs.
    /// </summary>
    public static BareReplay Capture(World source, PhysicsWorld? pairRule = null)
    {
        var world = new World
        {
            Gravity = source.Gravity,
            SubstepCount = source.SubstepCount,
            SolverIterations = source.SolverIterations,
            AllowDeactivation = source.AllowDeactivation,
            EnableAuxiliaryContactPoints = source.EnableAuxiliaryContactPoints,
            PersistentContactManifold = source.PersistentContactManifold,
            SolveMode = source.SolveMode,
        };
        var game = new List<RigidBody>(source.RigidBodies.Count);
        var bare = new List<RigidBody?>(source.RigidBodies.Count);
        int dynamic = 0;
        foreach (var g in source.RigidBodies)
        {
            if (ReferenceEquals(g, source.NullBody)) continue;
            var b = world.CreateRigidBody();
            foreach (var shape in g.Shapes) b.AddShape(CloneShape(shape), MassInertiaUpdateMode.Preserve);
            var inverseInertia = g.InverseInertia;
            float mass = g.Mass;
            if (mass > 0f && float.IsFinite(mass)) b.SetMassInertia(in inverseInertia, 1f / mass, true);
            b.MotionType = g.MotionType;
            b.Position = g.Position;
            b.Orientation = g.Orientation;
            b.Friction = g.Friction;
            b.Restitution = g.Restitution;
            b.Damping = g.Damping;
            b.AffectedByGravity = g.AffectedByGravity;
            b.DeactivationTime = g.DeactivationTime;
            b.DeactivationThreshold = g.DeactivationThreshold;
            b.EnableCcd = g.EnableCcd;
            b.EnableGyroscopicForces = g.EnableGyroscopicForces;
            if (g.MotionType != MotionType.Static)
            {
                b.Velocity = g.Velocity;
                b.AngularVelocity = g.AngularVelocity;
            }
            b.SetActivationState(g.IsActive);
            if (pairRule is not null) b.Tag = LayerOf(g);
            if (g.MotionType == MotionType.Dynamic) dynamic++;
            game.Add(g);
            bare.Add(b);
        }
        // A new body's shapes enter the broad phase as moving ones, and a static body's stay so for a
        // while (a sculpture's thousands of triangles, refreshed every step); the engine's statics have
        // long been at rest. The copy's static shapes rest where the engine's do, so that neither world
        // tracks more than the other. (Moving bodies' shapes follow their bodies' activation.)
        for (int i = 0; i < game.Count; i++)
        {
            if (game[i].MotionType != MotionType.Static) continue;
            var from = game[i].Shapes;
            var to = bare[i]!.Shapes;
            for (int k = 0; k < from.Count && k < to.Count; k++)
                if (!source.DynamicTree.IsActive(from[k]) && world.DynamicTree.IsActive(to[k]))
                    world.DynamicTree.DeactivateProxy(to[k]);
        }
        if (pairRule is not null)
        {
            var ignores = new uint[Layers.Count];
            for (int a = 0; a < Layers.Count; a++)
                for (int c = 0; c < Layers.Count; c++)
                    if (pairRule.GetIgnoreLayerCollision(a, c)) ignores[a] |= 1u << c;
            world.DynamicTree.Filter = (pa, pb) =>
            {
                if (pa is not RigidBodyShape sa || pb is not RigidBodyShape sb) return false;
                var ra = sa.RigidBody;
                var rb = sb.RigidBody;
                if (ReferenceEquals(ra, rb)) return false;
                if (ra.MotionType != MotionType.Dynamic && rb.MotionType != MotionType.Dynamic) return false;
                return (ignores[(int)ra.Tag!] & (1u << (int)rb.Tag!)) == 0;
            };
        }
        return new BareReplay(world, game.ToArray(), bare.ToArray(), dynamic);
    }

    private static int LayerOf(RigidBody g) => g.Tag switch
    {
        Body body => body.sceneObject.layer,
        Collider collider => collider.sceneObject.layer,
        _ => 0,
    };

    private static RigidBodyShape CloneShape(RigidBodyShape shape) => shape switch
    {
        PointCloudShape p => p.Clone(),
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        TriangleShape tri => new TriangleShape(tri.Mesh, tri.Index),
        TransformedShape t => new TransformedShape(CloneShape(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"the bare replay cannot copy a {shape.GetType().Name}"),
    };

    /// <summary>
    /// Carries over what the game did to its bodies since the last call: bodies gone (destroyed or
    /// without colliders) leave, frozen pieces turn kinematic, moved kinematic bodies follow.
    /// </summary>
    public void Mirror()
    {
        for (int i = 0; i < _bare.Length; i++)
        {
            var b = _bare[i];
            if (b is null) continue;
            var g = _game[i];
            // Gone: removed, without shapes, or retired by the engine (untagged, waiting to be removed).
            if (!g.IsValid || g.Shapes.Count == 0 || g.Tag is null)
            {
                World.Remove(b);
                _bare[i] = null;
                continue;
            }
            if (g.MotionType != b.MotionType)
            {
                b.MotionType = g.MotionType;
                // The engine lets a body come to rest sooner once it is kinematic.
                b.DeactivationTime = g.DeactivationTime;
                b.DeactivationThreshold = g.DeactivationThreshold;
                if (g.MotionType != MotionType.Dynamic)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
            }
            if (g.MotionType == MotionType.Kinematic && (g.Position != b.Position || g.Orientation != b.Orientation))
            {
                b.Position = g.Position;
                b.Orientation = g.Orientation;
            }
        }
    }

    /// <summary>The library's own per-stage timings of the steps so far, summed (ms).</summary>
    public readonly double[] StageMs = new double[16];

    /// <summary>One step, timed (ms).</summary>
    public double Step(float dt, bool multiThread)
    {
        long t0 = Stopwatch.GetTimestamp();
        World.Step(dt, multiThread);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var t = World.DebugTimings;
        for (int i = 0; i < t.Length && i < StageMs.Length; i++) StageMs[i] += t[i];
        return ms;
    }

    public void Dispose() => World.Dispose();
}
