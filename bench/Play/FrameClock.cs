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

    public (double ms, long bytes) Frame()
    {
        Recorder.BeginFrame();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        _host.Frame(DT);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        FrameIndex++;
        return (Math.Max(0, ms - Recorder.OverheadMs), Math.Max(0, bytes - Recorder.OverheadBytes));
    }
}
