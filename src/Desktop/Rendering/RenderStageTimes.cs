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
    private long _mark;

    /// <summary>Milliseconds of the last frame spent in <paramref name="stage"/>.</summary>
    public double this[RenderStage stage] => _milliseconds[(int)stage];

    internal void Begin()
    {
        GlExtras.Finish();
        Array.Clear(_milliseconds);
        _mark = Stopwatch.GetTimestamp();
    }

    internal void End(RenderStage stage)
    {
        GlExtras.Finish();
        long now = Stopwatch.GetTimestamp();
        _milliseconds[(int)stage] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
    }
}
