using System.Diagnostics;

namespace Chiselwork.Desktop.Rendering;

/// <summary>The parts of drawing the 3D view, in the order a frame goes through them.</summary>
public enum RenderStage { Shadows, Clear, Collect, Opaque, Transparent, Effects }

/// <summary>
/// Where one frame's drawing time went, stage by stage, each stage timed to the end of its GPU
/// work. Only for measuring: waiting for the GPU between stages costs the overlap a frame would
/// otherwise have.
/// </summary>
public sealed class RenderStageTimes
{
    public static readonly int StageCount = Enum.GetValues<RenderStage>().Length;

    private readonly double[] _milliseconds = new double[StageCount];
    private readonly double[] _threadMilliseconds = new double[StageCount];
    private readonly Func<double>? _threadClock;
    private long _mark;
    private double _threadMark;

    /// <param name="threadClock">The drawing thread's CPU time in milliseconds, if the caller can read it:
    /// the part of a stage the drawing thread did itself (software OpenGL shades vertices and sets up
    /// triangles there, and rasterises on its own threads afterwards).</param>
    public RenderStageTimes(Func<double>? threadClock = null) => _threadClock = threadClock;

    /// <summary>Milliseconds of the last frame spent in <paramref name="stage"/>.</summary>
    public double this[RenderStage stage] => _milliseconds[(int)stage];

    /// <summary>The drawing thread's CPU milliseconds in <paramref name="stage"/> last frame (NaN without a thread clock).</summary>
    public double ThreadMilliseconds(RenderStage stage) => _threadClock is null ? double.NaN : _threadMilliseconds[(int)stage];

    internal void Begin()
    {
        GlExtras.Finish();
        Array.Clear(_milliseconds);
        Array.Clear(_threadMilliseconds);
        _mark = Stopwatch.GetTimestamp();
        if (_threadClock is not null) _threadMark = _threadClock();
    }

    internal void End(RenderStage stage)
    {
        GlExtras.Finish();
        long now = Stopwatch.GetTimestamp();
        _milliseconds[(int)stage] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
        if (_threadClock is null) return;
        double thread = _threadClock();
        _threadMilliseconds[(int)stage] += thread - _threadMark;
        _threadMark = thread;
    }
}
