using System.Diagnostics;

namespace Chiselwork.Engine;

/// <summary>The stages of one physics step, in the order the step runs them.</summary>
internal enum StepStage
{
    /// <summary>Registrations, retired bodies, poses, forces and move targets handed to the simulation.</summary>
    Push,
    /// <summary>The library's own step.</summary>
    Simulate,
    /// <summary>Poses the simulation moved, written back to the transforms.</summary>
    Pull,
    /// <summary>Kinematic and static colliders that moved, tested against each other.</summary>
    Sensors,
    /// <summary>The recorded contacts turned into pair states.</summary>
    ContactPairs,
    /// <summary>Enter / stay / exit callbacks delivered to behaviours.</summary>
    Callbacks,
}

/// <summary>
/// Times each stage of a physics step and counts what it allocated on the main thread: the step
/// calls <see cref="Start"/> once and <see cref="End"/> after each stage, each stage measured from
/// the end of the one before. Allocation-free; reused from step to step.
/// </summary>
internal sealed class StepStageClock
{
    private static readonly int s_stageCount = Enum.GetValues<StepStage>().Length;

    /// <summary>The profiler's name of each stage, by <see cref="StepStage"/>.</summary>
    private static readonly string[] s_profilerNames =
    {
        "push poses, forces",
        "library step",
        "pull poses",
        "kinematic and static pairs",
        "contact pairs",
        "callbacks",
    };

    // The library's own stages of a step and of its tree update. Made with the first world's clock,
    // so that a world's first profiled step does not allocate them in the middle of play.
    private static readonly string[] s_libraryNames = Enum.GetNames<Jitter2.World.Timings>();
    private static readonly string[] s_treeNames = Enum.GetNames<Jitter2.Collision.DynamicTree.Timings>();

    private readonly long[] _ticks = new long[s_stageCount];
    private readonly long[] _bytes = new long[s_stageCount];
    private long _markTicks;
    private long _markBytes;

    public void Start()
    {
        _markTicks = FrameProfiler.Timestamp();
        _markBytes = FrameProfiler.AllocatedBytes();
    }

    /// <summary>Closes <paramref name="stage"/>: what passed since the last mark is its figure.</summary>
    public void End(StepStage stage)
    {
        long ticks = FrameProfiler.Timestamp();
        long bytes = FrameProfiler.AllocatedBytes();
        _ticks[(int)stage] = ticks - _markTicks;
        _bytes[(int)stage] = bytes - _markBytes;
        _markTicks = ticks;
        _markBytes = bytes;
    }

    public double Milliseconds(StepStage stage) => Ms(_ticks[(int)stage]);

    public long Bytes(StepStage stage) => _bytes[(int)stage];

    /// <summary>Hands every stage's figures to the profiler, under its phase "physics".</summary>
    public void Report(FrameProfiler profiler)
    {
        for (int i = 0; i < s_stageCount; i++) profiler.Add("physics", s_profilerNames[i], _ticks[i], _bytes[i]);
    }

    /// <summary>Hands the library's own timings of its last step to the profiler, under "library" and "tree".</summary>
    public static void ReportLibrary(FrameProfiler profiler, Jitter2.World world)
    {
        var library = world.DebugTimings;
        for (int i = 0; i < library.Length && i < s_libraryNames.Length; i++)
            profiler.Add("library", s_libraryNames[i], Ticks(library[i]), 0);
        var tree = world.DynamicTree.DebugTimings;
        for (int i = 0; i < tree.Length && i < s_treeNames.Length; i++)
            profiler.Add("tree", s_treeNames[i], Ticks(tree[i]), 0);
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);
}
