/*
 * Builds one seeded set of hulls and pieces and runs it through several scenarios, each in worlds
 * of its own: BuildEngine makes an engine host, BuildBare a raw Jitter2 world. Run drives the wall
 * steps, the chisel sweep and the smashes, and turns their results into labelled figures. A piece
 * is known by its index: pieces[i], scene.Bodies[i] and the i-th body of a bare or mirror world
 * are the same piece, so the lists must keep one order. Physics.multithreadThreshold is static, so
 * the scenarios set it after building their scene.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Chiselwork.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Chiselwork.Bench;

// The heaviest physics moment of the game: a wall of 2,000 convex pieces held kinematic, then all of
// them turned dynamic at once by the hammer (an impulse of 1 to 3 along -z and a random turn each),
// falling past a podium. The engine's world is measured side by side with a bare rigid-body world
// stepping the same bodies, so that the figure that matters is the ratio: the engine's overhead.
// "mirror" is a bare world given the engine's own pair rule, so that both simulate the same thing.
// PHYSICS_BENCH_TRACE=1 prints per-step stage timings; PHYSICS_ALLOC_PROBE=1 only measures allocation;
// SWEEP_Z moves the chisel's sweep plane (8 keeps it clear of the wall).
internal static class PhysicsBench
{
    private const int NX = 20, NY = 20, NZ = 5;      // 2,000 pieces
    /// <summary>
    /// Hull points stay within half of PieceSize of the centre on each axis, so neighbours 0.5
    /// apart start with a gap of at least 0.05 and the held wall has no overlapping pieces.
    /// </summary>
    private const float Spacing = 0.5f, PieceSize = 0.45f;
    /// <summary>
    /// Eight of the points are box corners, see MakeHulls, so fewer than eight would leave hulls
    /// without all their corners.
    /// </summary>
    private const int HullPoints = 10, DistinctHulls = 24;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The plan for one piece, read alike by the engine and the bare worlds. Position and Rotation
    /// are the pose of the mesh in the wall, Hull indexes the hull array, and Impulse and Turn are
    /// applied only at the hammer hit.
    /// </summary>
    private sealed class Piece
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public int Hull;
        public float Impulse;
        public Quaternion Turn;
    }

    public static void Run(bool quick, List<(string, double, string)> results)
    {
        int smashSteps = quick ? 60 : 180;
        var hulls = MakeHulls();
        var pieces = MakePieces();
        // The probe replaces the whole benchmark: it prints to the console and adds nothing to
        // results.
        if (Environment.GetEnvironmentVariable("PHYSICS_ALLOC_PROBE") == "1") { AllocProbe(hulls, pieces); return; }
        // Warm both paths up first: the code that runs first would otherwise be measured half-compiled.
        Smash(hulls, pieces, 40, single: true);

        // Kinematic wall, one step, steady state.
        double engineWall = EngineWallStep(hulls, pieces, quick, out double buildMs, out double firstSteps);
        double bareWall = BareWallStep(hulls, pieces, quick, out double bareFirstSteps);
        results.Add(("physics: build 2000-piece wall (engine)", buildMs, "ms"));
        // LastDestroyMs is a static field filled in by EngineWallStep, so this line has to come
        // after that call.
        results.Add(("physics: destroy 2000-piece wall and step (engine)", LastDestroyMs, "ms"));
        results.Add(("physics: kinematic wall, first 10 steps, 1 thread (engine)", firstSteps, "ms/step"));
        results.Add(("physics: kinematic wall, first 10 steps, 1 thread (bare)", bareFirstSteps, "ms/step"));
        results.Add(("physics: kinematic wall step, 1 thread (engine)", engineWall, "ms"));
        results.Add(("physics: kinematic wall step, 1 thread (bare)", bareWall, "ms"));

        var sweep = ChiselSweep(hulls, pieces, quick ? 120 : 360);
        results.Add(("physics: chisel sweep frame p50 (engine)", Percentile(sweep.Frames, 0.5), "ms"));
        results.Add(("physics: chisel sweep frame p99 (engine)", Percentile(sweep.Frames, 0.99), "ms"));
        results.Add(("physics: chisel sweep frame max (engine)", sweep.Frames.Max(), "ms"));
        results.Add(("physics: chisel sweep pieces knocked loose", sweep.Hits, "pieces"));
        results.Add(("physics: chisel sweep allocation per frame", sweep.Bytes, "bytes"));

        // Where stepping on worker threads starts to pay: smashes of part of the wall.
        foreach (int count in new[] { 32, 64, 128, 256, 512 })
        {
            // Pieces are ordered by x, then y, then z, so a part is cut from the front layer
            // first: 32 pieces are one row of 20 and 12 of the next, and 512 are the front layer
            // of 400 plus 112 of the second.
            var part = pieces.GetRange(0, count);
            var one = Smash(hulls, part, quick ? 30 : 90, single: true);
            var many = Smash(hulls, part, quick ? 30 : 90, single: false);
            // Single-threaded time over threaded time: a mean of 2 ms against 1 ms gives 2, and a
            // value below 1 means that the threads cost more than they saved.
            results.Add(($"physics: smash of {count}, mean step, 1 thread / threads", one.Engine.Average() / many.Engine.Average(), "x"));
        }

        foreach (bool single in new[] { true, false })
        {
            string mode = single ? "1 thread" : "threads";
            var r = Smash(hulls, pieces, smashSteps, single);
            if (Trace)
                for (int i = 0; i < 12; i++) Console.WriteLine($"  step {i}: engine {r.Engine[i]:F2} ms, bare {r.Bare[i]:F2} ms");
            results.Add(($"physics: smash p50, {mode} (engine)", Percentile(r.Engine, 0.5), "ms"));
            results.Add(($"physics: smash p50, {mode} (bare)", Percentile(r.Bare, 0.5), "ms"));
            results.Add(($"physics: smash p99, {mode} (engine)", Percentile(r.Engine, 0.99), "ms"));
            results.Add(($"physics: smash p99, {mode} (bare)", Percentile(r.Bare, 0.99), "ms"));
            results.Add(($"physics: smash max, {mode} (engine)", r.Engine.Max(), "ms"));
            results.Add(($"physics: smash max, {mode} (bare)", r.Bare.Max(), "ms"));
            results.Add(($"physics: smash p50, {mode} (mirror)", Percentile(r.Mirror, 0.5), "ms"));
            results.Add(($"physics: smash p99, {mode} (mirror)", Percentile(r.Mirror, 0.99), "ms"));
            results.Add(($"physics: smash max, {mode} (mirror)", r.Mirror.Max(), "ms"));
            // A ratio of summed step times, so 1.25 means that the engine needed a quarter more
            // time than the bare world over the whole smash.
            results.Add(($"physics: smash total, {mode} engine / bare", r.Engine.Sum() / r.Bare.Sum(), "x"));
            results.Add(($"physics: smash total, {mode} engine / mirror", r.Engine.Sum() / r.Mirror.Sum(), "x"));
            results.Add(($"physics: smash end drift engine vs mirror, {mode}", r.MirrorDrift, "units"));
            results.Add(($"physics: smash engine push+pull+contacts mean, {mode}", r.Bridge / smashSteps, "ms"));
            results.Add(($"physics: smash engine bridge allocation per step, {mode}", r.BridgeBytes / smashSteps, "bytes"));
            results.Add(($"physics: hammer hit on 2000 pieces, {mode} (engine)", r.HitEngine, "ms"));
            results.Add(($"physics: hammer hit on 2000 pieces, {mode} (bare)", r.HitBare, "ms"));
            results.Add(($"physics: smash allocation per step, {mode} (engine)", r.EngineBytes / smashSteps, "bytes"));
            results.Add(($"physics: smash allocation per step, {mode} (bare)", r.BareBytes / smashSteps, "bytes"));

            // Only the engine's figures are reported here, because the layer rule is set in the
            // engine alone; the bare and mirror pieces still collide with each other in this run.
            var apart = Smash(hulls, pieces, smashSteps, single, piecesIgnoreEachOther: true);
            results.Add(($"physics: smash, pieces ignore each other, p50, {mode}", Percentile(apart.Engine, 0.5), "ms"));
            results.Add(($"physics: smash, pieces ignore each other, p99, {mode}", Percentile(apart.Engine, 0.99), "ms"));
            results.Add(($"physics: smash, pieces ignore each other, max, {mode}", apart.Engine.Max(), "ms"));
        }
    }

    // ---- Content shared by both worlds -----------------------------------------------------------

    private static Vector3[][] MakeHulls()
    {
        // A fixed seed gives the same hulls on every run, which keeps figures from different runs
        // comparable.
        var rng = new Random(7);
        var hulls = new Vector3[DistinctHulls][];
        float h = PieceSize / 2f;
        for (int i = 0; i < hulls.Length; i++)
        {
            var pts = new Vector3[HullPoints];
            // Corners of a slightly irregular box keep every hull solid; the rest are random points.
            for (int k = 0; k < HullPoints; k++)
            {
                // The three low bits of k choose the signs of a corner: k = 5 is binary 101,
                // giving (h, -h, h). One random factor from 0.8 to 1 then scales the whole corner,
                // so each coordinate is between 0.18 and 0.225 in size.
                if (k < 8)
                    pts[k] = new Vector3((k & 1) == 0 ? -h : h, (k & 2) == 0 ? -h : h, (k & 4) == 0 ? -h : h) * (0.8f + 0.2f * (float)rng.NextDouble());
                else
                    pts[k] = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * PieceSize;
            }
            hulls[i] = pts;
        }
        return hulls;
    }

    private static List<Piece> MakePieces()
    {
        // All draws come from this one sequence, so adding, removing or reordering a call to rng
        // changes the pieces that follow and makes older figures incomparable.
        var rng = new Random(11);
        var list = new List<Piece>(NX * NY * NZ);
        for (int z = 0; z < NZ; z++)
        for (int y = 0; y < NY; y++)
        for (int x = 0; x < NX; x++)
        {
            // The small offset keeps three draws of exactly 0.5 from giving a zero vector, which
            // Normalize would turn into NaN.
            var axis = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) + new Vector3(1e-3f));
            // The centres span x from -5 to 4.5, y from -3 to 6.5 and z from 10.5 to 12.5. The
            // lowest pieces reach down to about -3.23, just above the podium's top at -3.5.
            list.Add(new Piece
            {
                Position = new Vector3((x - NX / 2) * Spacing, y * Spacing - 3f, 10.5f + z * Spacing),
                Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2 * rng.Next(4)),
                Hull = rng.Next(DistinctHulls),
                Impulse = 1f + 2f * (float)rng.NextDouble(),
                Turn = Quaternion.CreateFromAxisAngle(axis, (float)(rng.NextDouble() * Math.PI * 2)),
            });
        }
        return list;
    }

    private static bool Trace => Environment.GetEnvironmentVariable("PHYSICS_BENCH_TRACE") == "1";

    private static string Timings(World w)
    {
        var t = w.DebugTimings;
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < t.Length; i++) sb.Append($"{(World.Timings)i}={t[i]:F1} ");
        return sb.ToString();
    }

    /// <summary>
    /// Keyed by array reference, as arrays compare by identity, so a hull's points must not change
    /// once its centre is stored. BuildBare looks up each hull its pieces use, so the timed hammer
    /// loop in Smash finds the values ready.
    /// </summary>
    private static readonly Dictionary<Vector3[], Vector3> s_coms = new();

    /// <summary>
    /// Returns the centre of mass in the hull's own coordinates. The bare worlds need it because a
    /// body's position is its centre of mass, while a Piece gives the origin of its mesh: with a
    /// centre at (0.01, 0, 0) and a half turn about y, the body belongs 0.01 to the other side of
    /// the piece's position.
    /// </summary>
    private static Vector3 Com(Vector3[] hull)
    {
        if (!s_coms.TryGetValue(hull, out var com))
        {
            new PointCloudShape(MemoryMarshal.Cast<Vector3, JVector>(hull.AsSpan())).CalculateMassInertia(out _, out JVector c, out _);
            s_coms[hull] = com = c;
        }
        return com;
    }

    /// <summary>
    /// Per-stage sums indexed by World.Timings. Smash adds to them while tracing and sets them back
    /// to zero after printing, so that each smash starts afresh.
    /// </summary>
    private static readonly double[] s_stageEngine = new double[(int)World.Timings.Last], s_stageMirror = new double[(int)World.Timings.Last];

    /// <summary>
    /// Prints allocation in rising steps: a host with nothing in it, the held wall, then falling
    /// pieces. Comparing the stages shows which part of a frame allocates.
    /// </summary>
    private static void AllocProbe(Vector3[][] hulls, List<Piece> pieces)
    {
        using (var empty = new EngineHost(new EngineHostOptions { LogToConsole = false }))
        {
            empty.RunFrames(30);
            long a = GC.GetAllocatedBytesForCurrentThread();
            empty.RunFrames(100);
            Console.WriteLine($"empty host: {(GC.GetAllocatedBytesForCurrentThread() - a) / 100.0} bytes/frame");
        }
        using var scene = BuildEngine(hulls, pieces, out _);
        // Keeps stepping on the calling thread, because the counter used here sees only what the
        // current thread allocates.
        Physics.multithreadThreshold = int.MaxValue;
        scene.Host.RunFrames(30);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(100);
        Console.WriteLine($"kinematic wall: {(GC.GetAllocatedBytesForCurrentThread() - b0) / 100.0} bytes/frame");
        foreach (var b in scene.Bodies) { b.isKinematic = false; }
        scene.Host.RunFrames(30);
        var w = PhysicsWorld.Current;
        for (int i = 0; i < 5; i++)
        {
            long c0 = GC.GetAllocatedBytesForCurrentThread();
            // FixedStep and the raw Step act on the same world one after the other, so each pass
            // advances it twice. The gap between the two byte counts points to the engine's own
            // share.
            w.FixedStep(Dt);
            long c1 = GC.GetAllocatedBytesForCurrentThread();
            w.Simulation.Step(Dt, false);
            long c2 = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"falling: engine step {c1 - c0} bytes, raw world step {c2 - c1} bytes");
        }
    }

    private static string Describe(RigidBody rb) =>
        $"pos {rb.Position} ori {rb.Orientation} v {rb.Velocity} w {rb.AngularVelocity} m {rb.Mass} invI {rb.InverseInertia} f {rb.Friction} r {rb.Restitution} damp {rb.Damping} deact {rb.DeactivationTime} {rb.DeactivationThreshold} type {rb.MotionType} active {rb.IsActive} grav {rb.AffectedByGravity} ccd {rb.EnableCcd} shapes {rb.Shapes.Count} {rb.Shapes[0].GetType().Name} bbox {rb.Shapes[0].WorldBoundingBox}";

    /// <summary>
    /// Nearest rank without interpolation. For 180 values and p = 0.99 the index is ceil(178.2) - 1
    /// = 178, the second largest; for 60 values it is 59, so p99 equals the maximum. The list must
    /// not be empty, as Clamp throws when its upper bound is below its lower one.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    // ---- The engine ------------------------------------------------------------------------------

    private sealed class EngineScene : IDisposable
    {
        public readonly EngineHost Host = new(new EngineHostOptions { LogToConsole = false, Seed = 3 });
        public readonly List<Body> Bodies = new();
        public void Dispose() => Host.Dispose();
    }

    private static EngineScene BuildEngine(Vector3[][] hulls, List<Piece> pieces, out double buildMs)
    {
        var scene = new EngineScene();
        var meshes = new Mesh[hulls.Length];
        for (int i = 0; i < hulls.Length; i++) meshes[i] = new Mesh("hull" + i) { vertices = hulls[i] };
        var podium = new SceneObject("Podium") { tag = "Podium" };
        podium.transform.position = new Vector3(0, -4f, 11.5f);
        podium.AddComponent<BoxCollider>().size = new Vector3(3, 1, 3);
        var wall = new SceneObject("Wall");
        // Started after the meshes and the podium exist, so the build time covers the pieces and
        // the first frame only.
        var sw = Stopwatch.StartNew();
        foreach (var p in pieces)
        {
            // The common parent lets EngineWallStep destroy the whole wall with one call.
            var so = new SceneObject("piece", wall.transform) { tag = "Chunks" };
            so.transform.SetPositionAndRotation(p.Position, p.Rotation);
            so.AddComponent<ConvexCollider>().mesh = meshes[p.Hull];
            var body = so.AddComponent<Body>();
            body.isKinematic = true;
            scene.Bodies.Add(body);
        }
        scene.Host.Frame(Dt); // the first step makes every registration real
        buildMs = sw.Elapsed.TotalMilliseconds;
        if (Trace) Console.WriteLine($"  build step: {PhysicsWorld.Current.lastStepTimings}");
        return scene;
    }

    private static double EngineWallStep(Vector3[][] hulls, List<Piece> pieces, bool quick, out double buildMs, out double firstSteps)
    {
        using var scene = BuildEngine(hulls, pieces, out buildMs);
        Physics.multithreadThreshold = int.MaxValue;
        var first = Stopwatch.StartNew();
        scene.Host.RunFrames(10);
        firstSteps = first.Elapsed.TotalMilliseconds / 10;
        // The counts of 10, 80 and 100 or 400 steps match those in BareWallStep; change them
        // together, or the two figures no longer describe the same phase of the wall.
        scene.Host.RunFrames(80); // past the first moments of the intact wall
        int n = quick ? 100 : 400;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) scene.Host.Frame(Dt);
        double step = sw.Elapsed.TotalMilliseconds / n;
        var wall = scene.Bodies[0].transform.parent!.sceneObject;
        var destroy = Stopwatch.StartNew();
        EngineObject.DestroyNow(wall);
        // The frame is part of the destroy time, so that work the engine leaves to its next step
        // is counted as well.
        scene.Host.Frame(Dt);
        LastDestroyMs = destroy.Elapsed.TotalMilliseconds;
        return step;
    }

    // The chisel stage: a kinematic chisel with a trigger blade and a solid tip zigzags over the wall's
    // front, knocking loose every piece the blade touches, in front of a detailed static model.
    private sealed class Blade : Behaviour
    {
        public int hits;
        /// <summary>
        /// Frees a touched piece: it is made dynamic before the impulse so that the push can act on
        /// it, and its collider is then disabled so that it takes no further part in contacts.
        /// Objects tagged Chunks must have a Body, which BuildEngine gives to each piece.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other)
        {
            if (!other.CompareTag("Chunks")) return;
            hits++;
            var body = other.attachedBody!;
            body.isKinematic = false;
            body.AddForce(new Vector3(0, 0, -2f), ForceMode.Impulse);
            // Angles come from the hit count instead of a random source, so a sweep repeats
            // exactly: hit 1 gives 37 and 71 degrees, hit 10 gives 10 and 350.
            body.rotation = Rotation.Euler(hits * 37 % 360, hits * 71 % 360, 0);
            other.enabled = false;
        }
    }

    private sealed class Tip : Behaviour
    {
        public int bounces;
        protected internal override void OnCollisionEnter(Collision collision) { if (collision.collider.CompareTag("Object")) bounces++; }
    }

    /// <summary>
    /// Frames holds one time in milliseconds per sweep frame, Hits is the total for the sweep, and
    /// Bytes is already an average per frame.
    /// </summary>
    private sealed class SweepResult
    {
        public readonly List<double> Frames = new();
        public int Hits;
        public double Bytes;
    }

    /// <summary>
    /// Read once, when the class is initialised; text that is not a number fails there. At 10.2 the
    /// 1.2 long blade reaches z = 10.8, through the front layer, which begins near 10.28. At 8 even
    /// the tip ends at 8.78, short of the wall.
    /// </summary>
    private static readonly float SweepZ = float.Parse(Environment.GetEnvironmentVariable("SWEEP_Z") ?? "10.2", System.Globalization.CultureInfo.InvariantCulture);

    private static SweepResult ChiselSweep(Vector3[][] hulls, List<Piece> pieces, int frames)
    {
        var result = new SweepResult();
        using var scene = BuildEngine(hulls, pieces, out _);
        Physics.multithreadThreshold = 256;
        var model = new SceneObject("model") { tag = "Object" };
        model.transform.position = new Vector3(0, 0.5f, 12.5f);
        model.AddComponent<MeshCollider>().sharedMesh = SphereMesh(2f, 64, 32);
        var chisel = new SceneObject("chisel");
        var body = chisel.AddComponent<Body>();
        body.isKinematic = true;
        var blade = new SceneObject("blade", chisel.transform);
        var bladeBox = blade.AddComponent<BoxCollider>();
        bladeBox.isTrigger = true;
        bladeBox.size = new Vector3(0.1f, 0.1f, 1.2f);
        var log = chisel.AddComponent<Blade>();
        var tip = new SceneObject("tip", chisel.transform);
        tip.transform.localPosition = new Vector3(0, 0, 0.7f);
        tip.AddComponent<SphereCollider>().radius = 0.08f;
        tip.AddComponent<Tip>();
        scene.Host.RunFrames(30);
        // Counts the whole process, since worker threads may allocate too during the sweep.
        long bytes = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < frames; i++)
        {
            float u = i / 60f;
            // Two sines of different speed trace a wandering path with x within 4.5 of 0 and y
            // from -2.5 to 5.5, inside the wall's outline. At frame 60, u is 1 and the chisel is
            // near (3.9, 4.1). The move is made before the clock starts, so only the frame is
            // timed.
            chisel.transform.position = new Vector3(MathF.Sin(u * 2.1f) * 4.5f, 1.5f + MathF.Sin(u * 0.7f) * 4f, SweepZ);
            long t0 = Stopwatch.GetTimestamp();
            int before = log.hits;
            scene.Host.Frame(Dt);
            result.Frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (Trace && result.Frames[^1] > 1.5)
                Console.WriteLine($"  sweep frame {i}: {result.Frames[^1]:F2} ms, {log.hits - before} hits, {PhysicsWorld.Current.lastStepTimings} {Timings(PhysicsWorld.Current.Simulation)}");
        }
        result.Bytes = (GC.GetTotalAllocatedBytes(true) - bytes) / (double)frames;
        result.Hits = log.hits;
        return result;
    }

    private static Mesh SphereMesh(float radius, int segments, int rings)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Each ring repeats its first position as an extra last vertex, so the index
            // arithmetic below needs no wrap-around. With 64 segments and 32 rings that makes 33 *
            // 65 = 2,145 vertices and 4,096 triangles.
            for (int sIdx = 0; sIdx <= segments; sIdx++)
            {
                float theta = 2f * MathF.PI * sIdx / segments;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius);
            }
        }
        for (int r = 0; r < rings; r++)
        for (int sIdx = 0; sIdx < segments; sIdx++)
        {
            // b is the vertex one ring below a. With 64 segments, a = 0 gives b = 65, and the quad
            // becomes the triangles 0, 1, 65 and 1, 66, 65.
            int a = r * (segments + 1) + sIdx, b = a + segments + 1;
            tris.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
        }
        return new Mesh("sphere") { vertices = verts.ToArray(), triangles = tris.ToArray() };
    }

    private const int PieceLayer = 12;
    private static double LastDestroyMs;

    /// <summary>
    /// The lists hold one time per step. Bridge and the byte fields are sums over all steps, which
    /// Run divides by the step count, while MirrorDrift is the largest distance found for a single
    /// piece.
    /// </summary>
    private sealed class SmashResult
    {
        public readonly List<double> Engine = new(), Bare = new(), Mirror = new();
        public double MirrorDrift;
        public double Bridge, BridgeBytes, EngineBytes, BareBytes, HitEngine, HitBare;
    }

    // Both worlds smash the same wall; their steps alternate so that both see the same machine load.
    private static SmashResult Smash(Vector3[][] hulls, List<Piece> pieces, int steps, bool single, bool piecesIgnoreEachOther = false)
    {
        var result = new SmashResult();
        using var scene = BuildEngine(hulls, pieces, out _);
        var physics = PhysicsWorld.Current;
        // Zero lets the engine use its threads at any body count and int.MaxValue keeps it on one,
        // matching the flag passed to Step for the other two worlds. It is set on each call
        // because the value from the previous smash would otherwise remain.
        Physics.multithreadThreshold = single ? int.MaxValue : 0;
        if (piecesIgnoreEachOther)
        {
            // One lever for the game: flying pieces on a layer that does not collide with itself.
            Physics.IgnoreLayerCollision(PieceLayer, PieceLayer);
            foreach (var b in scene.Bodies) b.sceneObject.layer = PieceLayer;
        }
        // Each of the three worlds takes one step while it is built and ten here before the hit.
        // Keep these counts equal, or the engine and the mirror start the smash from different
        // states.
        scene.Host.RunFrames(10);
        var bareBodies = new List<RigidBody>();
        var bare = BuildBare(hulls, pieces, bareBodies);
        for (int i = 0; i < 10; i++) bare.Step(Dt, !single);
        var mirrorBodies = new List<RigidBody>();
        var mirror = BuildBare(hulls, pieces, mirrorBodies, mirror: true);
        for (int i = 0; i < 10; i++) mirror.Step(Dt, !single);

        // What the hammer does to each piece, timed as part of the first step.
        long h0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < scene.Bodies.Count; i++)
        {
            var b = scene.Bodies[i];
            b.isKinematic = false;
            b.AddForce(new Vector3(0, 0, -pieces[i].Impulse), ForceMode.Impulse);
            b.rotation = pieces[i].Turn;
        }
        double engineHit = Stopwatch.GetElapsedTime(h0).TotalMilliseconds;
        long h1 = Stopwatch.GetTimestamp();
        for (int i = 0; i < bareBodies.Count; i++)
        {
            var rb = bareBodies[i];
            // The body has to be dynamic before the impulse, which a kinematic body would not
            // take. The longer deactivation time replaces the 0.1 s from BuildBare, and the body
            // is woken because it may have gone to sleep while held.
            rb.MotionType = MotionType.Dynamic;
            rb.DeactivationTime = TimeSpan.FromSeconds(1);
            rb.SetActivationState(true);
            rb.ApplyImpulse(new JVector(0, 0, -pieces[i].Impulse));
            rb.Orientation = pieces[i].Turn;
            // The turn is about the mesh origin, not the centre of mass, so the centre moves and
            // the position has to be worked out again from the new orientation.
            rb.Position = pieces[i].Position + Vector3.Transform(Com(hulls[pieces[i].Hull]), pieces[i].Turn);
        }
        double bareHit = Stopwatch.GetElapsedTime(h1).TotalMilliseconds;
        for (int i = 0; i < mirrorBodies.Count; i++)
        {
            var rb = mirrorBodies[i];
            rb.MotionType = MotionType.Dynamic;
            rb.DeactivationTime = TimeSpan.FromSeconds(1);
            rb.SetActivationState(true);
            rb.ApplyImpulse(new JVector(0, 0, -pieces[i].Impulse));
            ref var d = ref rb.Data; // as the engine pushes a dynamic pose
            d.Orientation = pieces[i].Turn;
            d.Position = pieces[i].Position + Vector3.Transform(Com(hulls[pieces[i].Hull]), pieces[i].Turn);
            // Contacts cached for the old orientation no longer fit the turned hull, so they are
            // dropped before the next step.
            rb.ClearContactCache();
        }
        result.HitEngine = engineHit;
        result.HitBare = bareHit;
        if (Trace)
        {
            // Carries the pose changes over to the engine's rigid bodies, so that the printed
            // lines compare the state after the hit.
            Physics.SyncTransforms();
            foreach (int k in new[] { 0, 777 })
            {
                Console.WriteLine("  engine rb: " + Describe(scene.Bodies[k].RigidBody!));
                Console.WriteLine("  mirror rb: " + Describe(mirrorBodies[k]));
            }
        }
        for (int i = 0; i < steps; i++)
        {
            // The precise process-wide count includes worker threads but is slow to take, so it is
            // read outside the timed span, here and after the step.
            long a0 = GC.GetTotalAllocatedBytes(true);
            long t0 = Stopwatch.GetTimestamp();
            scene.Host.Frame(Dt);
            result.Engine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds + (i == 0 ? engineHit : 0));
            long a1 = GC.GetTotalAllocatedBytes(true);
            var parts = physics.lastStepTimings;
            result.Bridge += parts.Push + parts.Pull + parts.Contacts;
            result.BridgeBytes += parts.BridgeBytes;
            if (Trace && i < 4) Console.WriteLine("  engine timings: " + Timings(physics.Simulation) + $" bridge {parts}");

            long t1 = Stopwatch.GetTimestamp();
            bare.Step(Dt, !single);
            result.Bare.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds + (i == 0 ? bareHit : 0));
            long a2 = GC.GetTotalAllocatedBytes(true);
            if (Trace && i < 4) Console.WriteLine("  bare timings:   " + Timings(bare));
            if (Trace && i < 3) Console.WriteLine($"  after step {i}: engine {scene.Bodies[777].RigidBody!.Position} mirror {mirrorBodies[777].Position}");
            long t2 = Stopwatch.GetTimestamp();
            mirror.Step(Dt, !single);
            // The mirror's hit is not timed, so its first entry is the step alone, while the first
            // engine and bare entries include their hits.
            result.Mirror.Add(Stopwatch.GetElapsedTime(t2).TotalMilliseconds);
            if (Trace)
            {
                var te = physics.Simulation.DebugTimings; var tm = mirror.DebugTimings;
                for (int k = 0; k < te.Length; k++) { s_stageEngine[k] += te[k]; s_stageMirror[k] += tm[k]; }
            }
            result.EngineBytes += a1 - a0;
            result.BareBytes += a2 - a1;
        }
        if (Trace)
        {
            var sb = new System.Text.StringBuilder("  stage totals engine/mirror: ");
            for (int k = 0; k < s_stageEngine.Length; k++) { sb.Append($"{(World.Timings)k}={s_stageEngine[k]:F0}/{s_stageMirror[k]:F0} "); s_stageEngine[k] = s_stageMirror[k] = 0; }
            Console.WriteLine(sb);
        }
        // How far the engine's pieces ended from the mirror's: near zero when the two simulated the same.
        for (int i = 0; i < scene.Bodies.Count; i++)
        {
            var b = scene.Bodies[i];
            // Compares centres of mass, because that is what the mirror body's position stands for
            // once its shape has been shifted in BuildBare.
            var d = Vector3.Distance(b.worldCenterOfMass, mirrorBodies[i].Position);
            if (d > result.MirrorDrift) result.MirrorDrift = d;
        }
        bare.Dispose();
        mirror.Dispose();
        return result;
    }

    // ---- A bare world stepping the same bodies ---------------------------------------------------

    // mirror: the same pair rule as the engine's (pairs of two bodies the simulation does not move are never
    // tested), so that the two simulate exactly the same and their difference is the engine's own work.
    private static World BuildBare(Vector3[][] hulls, List<Piece> pieces, List<RigidBody> bodies, bool mirror = false)
    {
        var world = new World();
        world.SubstepCount = 1;
        if (mirror)
        {
            world.DynamicTree.Filter = static (a, b) =>
            {
                // Shapes of one body never pair. A held piece against the podium is rejected
                // because neither is dynamic; once the piece is freed, the same pair is accepted.
                if (a is not RigidBodyShape sa || b is not RigidBodyShape sb || sa.RigidBody == sb.RigidBody) return false;
                return sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic;
            };
        }
        var protos = new PointCloudShape[hulls.Length];
        for (int i = 0; i < hulls.Length; i++)
        {
            var pts = MemoryMarshal.Cast<Vector3, JVector>(hulls[i].AsSpan());
            var s = new PointCloudShape(pts);
            // Moves each hull so that its centre of mass lies at the body's origin. This is the
            // counterpart of the Com offset added to positions: changing one without the other
            // would displace the pieces.
            s.CalculateMassInertia(out _, out JVector com, out _);
            s.Shift = -com;
            protos[i] = s;
        }
        var podium = world.CreateRigidBody();
        podium.AddShape(new BoxShape(3, 1, 3));
        podium.Position = new JVector(0, -4f, 11.5f);
        podium.MotionType = MotionType.Static;
        foreach (var p in pieces)
        {
            var rb = world.CreateRigidBody();
            // Each body gets a shape of its own, while the hull is prepared only once per
            // prototype.
            rb.AddShape(protos[p.Hull].Clone());
            // With a mass of 1, an impulse of 2 changes the speed by 2 units per second.
            rb.SetMassInertia(1f);
            // The same material and drag as the engine's default body.
            rb.Friction = 0.6f;
            // No linear damping, and an angular loss derived from a drag of 0.05 per second: 1 - 1
            // / (1 + 0.05 / 60) is about 0.00083 per step. The value depends on Dt.
            rb.Damping = (0f, 1f - 1f / (1f + 0.05f * Dt));
            // Placed and put to rest the way the engine does it: the hull where the mesh is, quick sleep while held.
            rb.MotionType = MotionType.Kinematic;
            rb.DeactivationTime = TimeSpan.FromSeconds(0.1);
            rb.Orientation = p.Rotation;
            rb.Position = p.Position + Vector3.Transform(Com(hulls[p.Hull]), p.Rotation);
            bodies.Add(rb);
        }
        // Corresponds to the first frame in BuildEngine, so that callers of either builder receive
        // a world that has already been stepped once.
        world.Step(Dt, false);
        return world;
    }

    /// <summary>
    /// The bare counterpart of EngineWallStep, with the same phases and step counts but without a
    /// destroy stage. It uses the plain world, not the mirror's pair rule.
    /// </summary>
    private static double BareWallStep(Vector3[][] hulls, List<Piece> pieces, bool quick, out double firstSteps)
    {
        var bodies = new List<RigidBody>();
        var world = BuildBare(hulls, pieces, bodies);
        var first = Stopwatch.StartNew();
        for (int i = 0; i < 10; i++) world.Step(Dt, false);
        firstSteps = first.Elapsed.TotalMilliseconds / 10;
        for (int i = 0; i < 80; i++) world.Step(Dt, false);
        int n = quick ? 100 : 400;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) world.Step(Dt, false);
        double ms = sw.Elapsed.TotalMilliseconds / n;
        world.Dispose();
        return ms;
    }

}
