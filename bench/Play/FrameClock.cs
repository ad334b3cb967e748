using System.Diagnostics;
using Chiselwork.Engine;

namespace Chiselwork.Bench;

/// <summary>
/// Runs the host one 60 fps frame at a time and times it on the profiler's clock, which leaves out
/// what the smash recorder spends inside the physics step.
/// </summary>
internal sealed class FrameClock
{
    public const float DT = 1f / 60f;

    private readonly EngineHost _host;
    public readonly SmashRecorder Recorder;
    public int FrameIndex { get; private set; }

    private readonly PhysicsWorld _physics;

    public FrameClock(EngineHost host)
    {
        _host = host;
        _physics = PhysicsWorld.Current;
        Recorder = new SmashRecorder(_physics);
    }

    /// <summary>
    /// What the engine's physics did around the library's step in the frame's last step (pushing poses
    /// and forces, pulling poses, contacts and callbacks), ms.
    /// </summary>
    public double LastBridgeMs
    {
        get
        {
            var t = _physics.lastStepTimings;
            return t.Push + t.Pull + t.Contacts;
        }
    }

    /// <summary>Garbage collections (any generation) that ran inside the last frame.</summary>
    public int LastFrameCollections { get; private set; }

    public (double ms, long bytes) Frame()
    {
        Recorder.BeginFrame();
        int gc0 = GC.CollectionCount(0);
        long b0 = FrameProfiler.AllocatedBytes();
        long t0 = FrameProfiler.Timestamp();
        _host.Frame(DT);
        double ms = (FrameProfiler.Timestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        long bytes = FrameProfiler.AllocatedBytes() - b0;
        FrameIndex++;
        LastFrameCollections = GC.CollectionCount(0) - gc0;
        return (ms, bytes);
    }
}
