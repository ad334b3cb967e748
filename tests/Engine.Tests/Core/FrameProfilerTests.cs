/*
 * Checks that FrameProfiler charges allocations to the behaviour that made them and leaves out its
 * own bookkeeping. The tests run a few frames without a profiler, attach a new one to the runtime
 * for a single frame, detach it and then read its Sections. Kilobyte and Quiet are the behaviours
 * measured, one allocating and one not.
 */
namespace Chiselwork.Engine.Tests.Core;

public class FrameProfilerTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false });
    public void Dispose() => _host.Dispose();

    // Allocates a kilobyte each Update; when told to, leaves it out as a measuring tool's own work.
    private sealed class Kilobyte : Behaviour
    {
        public bool excluded;
        public object? kept;
        protected internal override void Update()
        {
            // Exclude receives the measured difference, so the array's object overhead is taken
            // out along with its 1024 bytes.
            long before = GC.GetAllocatedBytesForCurrentThread();
            kept = new byte[1024];
            if (excluded) FrameProfiler.Exclude(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    private sealed class Quiet : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    [Fact]
    public void Sections_first_met_in_a_frame_do_not_count_the_profilers_own_entries()
    {
        var quiet = new SceneObject("quiet").AddComponent<Quiet>();
        // Runs first-frame work such as Start before measuring, so it is not counted in the
        // profiled frame.
        _host.RunFrames(5);
        var profiler = new FrameProfiler();
        _host.Runtime.Profiler = profiler;
        long before = FrameProfiler.AllocatedBytes();
        _host.Frame(); // every section is new to this profiler
        long frameBytes = FrameProfiler.AllocatedBytes() - before;
        _host.Runtime.Profiler = null;

        Assert.Equal(0, frameBytes);
        Assert.Contains(profiler.Sections, s => s.Name == nameof(Quiet) && s.Calls == 1);
        Assert.All(profiler.Sections, s => Assert.Equal(0, s.Bytes));
        // Five frames before the profiler and one with it.
        Assert.Equal(6, quiet.updates);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_behaviours_allocation_shows_in_its_section_unless_it_was_excluded(bool excluded)
    {
        new SceneObject("allocating").AddComponent<Kilobyte>().excluded = excluded;
        _host.RunFrames(5);
        var profiler = new FrameProfiler();
        _host.Runtime.Profiler = profiler;
        _host.Frame();
        _host.Runtime.Profiler = null;

        // The array takes slightly more than 1024 bytes because of its header and length, so the
        // upper bound leaves 64 bytes of room.
        var section = Assert.Single(profiler.Sections, s => s.Name == nameof(Kilobyte));
        if (excluded) Assert.Equal(0, section.Bytes);
        else Assert.InRange(section.Bytes, 1024, 1024 + 64);
    }
}
