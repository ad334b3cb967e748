using System.Diagnostics;
using Chiselwork.Engine;
using Jitter2;

namespace Chiselwork.Bench;

/// <summary>
/// Watches the engine's physics steps during a smash: when armed, copies the world into a
/// <see cref="BareReplay"/> just before the next step (the smash's poses, motion types and impulses
/// are all in the world by then), and notes each step's threading and solver time. The time and
/// memory it spends inside a frame are reported so that the frame's own figures leave them out.
/// </summary>
internal sealed class SmashRecorder : IStepObserver, IDisposable
{
    private readonly PhysicsWorld _physics;
    private bool _armed;
    private long _stepStart;
    private long _overheadTicks;
    private long _overheadBytes;
    private readonly List<bool> _frameSteps = new();

    public BareReplay? Replay { get; private set; }
    /// <summary>The bare copy that skips the same pairs as the engine.</summary>
    public BareReplay? SameRule { get; private set; }
    /// <summary>Threading of each step of the current frame.</summary>
    public IReadOnlyList<bool> FrameSteps => _frameSteps;
    /// <summary>The solver's own time (the library's step call) in each engine step, ms.</summary>
    public readonly List<double> SolverMs = new();
    public readonly List<bool> StepThreading = new();
    public double CaptureMs { get; private set; }

    public SmashRecorder(PhysicsWorld physics)
    {
        _physics = physics;
        _physics._stepObserver = this;
    }

    /// <summary>The next step's world is copied for the bare replay.</summary>
    public void Arm() => _armed = true;

    public void BeginFrame()
    {
        _overheadTicks = 0;
        _overheadBytes = 0;
        _frameSteps.Clear();
    }

    public double OverheadMs => _overheadTicks * 1000.0 / Stopwatch.Frequency;
    public long OverheadBytes => _overheadBytes;

    public void BeforeStep(World world, float dt, bool multiThread)
    {
        if (_armed)
        {
            _armed = false;
            long t0 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Replay = BareReplay.Capture(world);
            SameRule = BareReplay.Capture(world, _physics);
            _overheadBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            long spent = Stopwatch.GetTimestamp() - t0;
            _overheadTicks += spent;
            CaptureMs = spent * 1000.0 / Stopwatch.Frequency;
        }
        if (Replay is not null)
        {
            _frameSteps.Add(multiThread);
            StepThreading.Add(multiThread);
        }
        _stepStart = Stopwatch.GetTimestamp();
    }

    /// <summary>The library's own per-stage timings of the engine's steps since capture, summed (ms).</summary>
    public readonly double[] StageMs = new double[16];

    public void AfterStep(World world)
    {
        if (Replay is null) return;
        SolverMs.Add(Stopwatch.GetElapsedTime(_stepStart).TotalMilliseconds);
        var t = world.DebugTimings;
        for (int i = 0; i < t.Length && i < StageMs.Length; i++) StageMs[i] += t[i];
    }

    public void Dispose()
    {
        if (ReferenceEquals(_physics._stepObserver, this)) _physics._stepObserver = null;
        Replay?.Dispose();
        SameRule?.Dispose();
    }
}
