using System.Diagnostics;
using Chiselwork.Engine;

namespace Chiselwork.Bench;

/// <summary>Runs the host one 60 fps frame at a time and times it, leaving out what the smash recorder spent inside.</summary>
internal sealed class FrameClock
{
    public const float DT = 1f / 60f;

    private readonly EngineHost _host;
    public readonly SmashRecorder Recorder;
    public int FrameIndex { get; private set; }

    public FrameClock(EngineHost host)
    {
        _host = host;
        Recorder = new SmashRecorder(Runtime.Current.GetSystem<PhysicsWorld>());
    }

    /// <summary>Garbage collections (any generation) that ran inside the last frame.</summary>
    public int LastFrameCollections { get; private set; }

    public (double ms, long bytes) Frame()
    {
        Recorder.BeginFrame();
        int gc0 = GC.CollectionCount(0);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        _host.Frame(DT);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        FrameIndex++;
        LastFrameCollections = GC.CollectionCount(0) - gc0;
        return (Math.Max(0, ms - Recorder.OverheadMs), Math.Max(0, bytes - Recorder.OverheadBytes));
    }
}
