using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Chiselwork.Engine;

/// <summary>
/// Runs the physics library's threaded step once, in a world of its own, before play needs it: the
/// first threaded step of a session (a wall smashed, a thousand pieces falling at once) otherwise
/// starts the library's worker threads and compiles its parallel solver, contact and island code
/// on the spot, which made that frame 70-100 ms. A few hundred small bodies of the shape kinds the
/// engine makes (convex point clouds, boxes, spheres, offset shapes) are dropped in a heap onto a
/// triangle mesh, enough for each parallel stage to be split over the workers, and stepped a few
/// times; the workers are paused again afterwards. Once a process, on a thread of its own, begun a
/// second after the first world is made (past the game's start) and taking a quarter of a second.
/// The library's pool takes one caller at a time: a threaded step holds <see cref="PoolGate"/>, as
/// the warm-up does.
/// </summary>
internal static class PhysicsWarmUp
{
    private const int Bodies = 320;
    private const int Steps = 4;
    private const int DelayMs = 1000;
    private static int s_started;

    /// <summary>Held by whoever steps a world on the library's worker threads.</summary>
    public static readonly object PoolGate = new();

    /// <summary>Starts the warm-up, once a process; returns at once.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0 || Environment.ProcessorCount < 2) return;
        new Thread(Work) { IsBackground = true, Name = "Physics warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void Work()
    {
        Thread.Sleep(DelayMs);
        try
        {
            lock (PoolGate) Run();
        }
        catch (Exception e) { Log.Warning($"Physics warm-up skipped: {e.Message}"); }
    }

    private static void Run()
    {
        using var world = new World();
        world.Gravity = new JVector(0f, -9.81f, 0f);
        world.SubstepCount = 1;
        var floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        var mesh = new TriangleMesh(
            new[] { new JVector(-20f, 0f, -20f), new JVector(20f, 0f, -20f), new JVector(20f, 0f, 20f), new JVector(-20f, 0f, 20f) },
            new[] { 0, 2, 1, 0, 3, 2 }, true);
        floor.AddShape(new TriangleShape(mesh, 0), MassInertiaUpdateMode.Preserve);
        floor.AddShape(new TriangleShape(mesh, 1), MassInertiaUpdateMode.Preserve);
        var corners = new JVector[8];
        for (int i = 0; i < 8; i++) corners[i] = new JVector((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f) * 0.4f;
        for (int i = 0; i < Bodies; i++)
        {
            var body = world.CreateRigidBody();
            body.Position = new JVector((i % 8) * 0.35f - 1.4f, 0.25f + (i / 64) * 0.3f, ((i / 8) % 8) * 0.35f - 1.4f);
            RigidBodyShape shape = (i % 4) switch
            {
                0 => new PointCloudShape(corners),
                1 => new BoxShape(0.3f),
                2 => new SphereShape(0.18f),
                _ => new TransformedShape(new BoxShape(0.25f), new JVector(0.05f, 0f, 0f)),
            };
            body.AddShape(shape);
        }
        for (int s = 0; s < Steps; s++) world.Step(1f / 60f, true);
        Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
    }
}
