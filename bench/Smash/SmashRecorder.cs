using System.Diagnostics;
using Chiselwork.Engine;
using Jitter2;

namespace Chiselwork.Bench;

/// <summary>
/// Watches the engine's physics steps during a smash: when armed, copies the world into a
/// <see cref="BareReplay"/> just before the next step (the smash's poses, motion types and impulses
/// are all in the world by then), and notes each step's threading and solver time. The engine leaves
/// what an observer spends out of its step's figures and the profiler's clock.
/// </summary>
internal sealed class SmashRecorder : IStepObserver, IDisposable
{
    private readonly PhysicsWorld _physics;
    private bool _armed;
    private long _stepStart;
    private readonly List<bool> _frameSteps = new();

    public BareReplay? Replay { get; private set; }
    /// <summary>The bare copy that skips the same pairs as the engine.</summary>
    public BareReplay? SameRule { get; private set; }
    /// <summary>Threading of each step of the current frame.</summary>
    public IReadOnlyList<bool> FrameSteps => _frameSteps;
    /// <summary>The solver's own time (the library's step call) in each engine step, ms.</summary>
    public readonly List<double> SolverMs = new(STEPS_KEPT);
    public readonly List<bool> StepThreading = new(STEPS_KEPT);
    // Room for a smash window's steps (at most five a frame), so that recording allocates nothing.
    private const int STEPS_KEPT = SmashWindow.FRAMES * 5 + 64;
    public double CaptureMs { get; private set; }

    public SmashRecorder(PhysicsWorld physics)
    {
        _physics = physics;
        _physics.StepObserver = this;
    }

    /// <summary>The next step's world is copied for the bare replay.</summary>
    public void Arm() => _armed = true;

    /// <summary>
    /// Lets go of the last smash (its bare worlds and step records), so that a new smash starts clean
    /// and the frames between smashes pay nothing for the recorder.
    /// </summary>
    public void Reset()
    {
        _armed = false;
        Replay?.Dispose();
        SameRule?.Dispose();
        Replay = null;
        SameRule = null;
        SolverMs.Clear();
        StepThreading.Clear();
        Array.Clear(StageMs);
        CaptureMs = 0;
    }

    public void BeginFrame()
    {
        _frameSteps.Clear();
    }

    public void BeforeStep(World world, float dt, bool multiThread)
    {
        if (_armed)
        {
            _armed = false;
            long t0 = Stopwatch.GetTimestamp();
            Replay = BareReplay.Capture(world);
            SameRule = BareReplay.Capture(world, _physics);
            CaptureMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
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
        if (ReferenceEquals(_physics.StepObserver, this)) _physics.StepObserver = null;
        Reset();
    }
}
