using System.Diagnostics;

namespace Chiselwork.Engine;

/// <summary>
/// Opt-in timing and allocation of the frame, section by section: each system's phase, each
/// behaviour type's callbacks, each routine body. Set <see cref="Runtime.Profiler"/> to collect;
/// with none set the frame pays one null check per phase. Sections nest (a routine started from an
/// Update is counted in both), so their times add up to more than the frame.
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>What one section cost over the frames collected.</summary>
    public sealed class Section
    {
        public required string Phase { get; init; }
        public required string Name { get; init; }
        public long Ticks;
        public long Bytes;
        public long Calls;
        /// <summary>Calls that allocated anything at all.</summary>
        public long AllocatingCalls;

        public double Milliseconds => Ticks * 1000.0 / Stopwatch.Frequency;
    }

    private readonly Dictionary<(string phase, Type? type, string? name), Section> _sections = new();

    public FrameProfiler()
    {
        // The comparers a key's parts are hashed with are made on first use: made here, not by the
        // first look-up of a section named by a type, in the middle of the first frame profiled.
        var warm = ("", typeof(FrameProfiler), "");
        _ = EqualityComparer<(string, Type?, string?)>.Default.Equals(warm, warm);
        _ = EqualityComparer<(string, Type?, string?)>.Default.GetHashCode(warm);
    }

    // What profilers spent on this thread for their own sections, and what was excluded: left out of
    // every measurement, so that a section first met (its entry made in the middle of a frame) or a
    // benchmark's recorder does not show as the game's.
    [ThreadStatic] private static long t_ownBytes;
    [ThreadStatic] private static long t_ownTicks;

    /// <summary>Bytes this thread has allocated, less what profilers spent and what was excluded.</summary>
    public static long AllocatedBytes() => GC.GetAllocatedBytesForCurrentThread() - t_ownBytes;

    /// <summary>The clock, less the time profilers spent and what was excluded.</summary>
    public static long Timestamp() => Stopwatch.GetTimestamp() - t_ownTicks;

    /// <summary>Leaves work that is not the game's (a measuring tool's) out of every figure taken after it.</summary>
    public static void Exclude(long ticks, long bytes)
    {
        t_ownTicks += ticks;
        t_ownBytes += bytes;
    }

    /// <summary>The raw clock and allocation counter, where work to leave out begins (see <see cref="ExcludeSince"/>).</summary>
    internal static (long Ticks, long Bytes) RawNow() => (Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>Leaves out everything since <paramref name="start"/>, taken with <see cref="RawNow"/>.</summary>
    internal static void ExcludeSince((long Ticks, long Bytes) start) =>
        Exclude(Stopwatch.GetTimestamp() - start.Ticks, GC.GetAllocatedBytesForCurrentThread() - start.Bytes);

    /// <summary>Frames collected since the last <see cref="Reset"/>.</summary>
    public int Frames { get; internal set; }

    public IReadOnlyCollection<Section> Sections => _sections.Values;

    public void Reset()
    {
        _sections.Clear();
        Frames = 0;
    }

    /// <summary>Sets every figure back to zero, keeping the sections (so that collecting allocates nothing).</summary>
    public void Zero()
    {
        foreach (var s in _sections.Values) { s.Ticks = 0; s.Bytes = 0; s.Calls = 0; s.AllocatingCalls = 0; }
        Frames = 0;
    }

    /// <summary>Adds every figure of <paramref name="other"/> to this one's.</summary>
    public void Merge(FrameProfiler other)
    {
        foreach (var (key, o) in other._sections)
        {
            if (o.Calls == 0) continue;
            if (!_sections.TryGetValue(key, out var s)) s = NewSection(key, o.Phase, o.Name);
            s.Ticks += o.Ticks;
            s.Bytes += o.Bytes;
            s.Calls += o.Calls;
            s.AllocatingCalls += o.AllocatingCalls;
        }
        Frames += other.Frames;
    }

    /// <summary>Adds a measurement of a section named by a type (a behaviour, a system, a routine body).</summary>
    internal void Add(string phase, Type type, long ticks, long bytes) => Add(phase, type, null, ticks, bytes);

    /// <summary>Adds a measurement of a section named by text.</summary>
    public void Add(string phase, string name, long ticks, long bytes) => Add(phase, null, name, ticks, bytes);

    private void Add(string phase, Type? type, string? name, long ticks, long bytes)
    {
        var key = (phase, type, name);
        if (!_sections.TryGetValue(key, out var s)) s = NewSection(key, phase, name);
        s.Ticks += ticks;
        s.Bytes += bytes;
        s.Calls++;
        if (bytes > 0) s.AllocatingCalls++;
    }

    private Section NewSection((string phase, Type? type, string? name) key, string phase, string? name)
    {
        var start = RawNow();
        var s = new Section { Phase = phase, Name = name ?? TypeName(key.type!) };
        _sections[key] = s;
        ExcludeSince(start);
        return s;
    }

    // Iterator bodies are nested compiler types ("Owner+<Name>d__3"): shown as "Owner.Name".
    private static string TypeName(Type t)
    {
        string n = t.Name;
        if (t.DeclaringType is { } owner && n.StartsWith('<'))
        {
            int end = n.IndexOf('>');
            return owner.Name + "." + (end > 1 ? n[1..end] : n);
        }
        return n;
    }

    /// <summary>A point in the frame: the clock and the thread's allocation counter.</summary>
    internal readonly struct Mark
    {
        public readonly long Ticks;
        public readonly long Bytes;

        private Mark(long ticks, long bytes) { Ticks = ticks; Bytes = bytes; }

        public static Mark Now() => new(Timestamp(), AllocatedBytes());
    }

    /// <summary>Adds what passed between <paramref name="since"/> and now; returns now.</summary>
    internal Mark Since(Mark since, string phase, Type type)
    {
        var now = Mark.Now();
        Add(phase, type, null, now.Ticks - since.Ticks, now.Bytes - since.Bytes);
        return now;
    }

    internal Mark Since(Mark since, string phase, string name)
    {
        var now = Mark.Now();
        Add(phase, null, name, now.Ticks - since.Ticks, now.Bytes - since.Bytes);
        return now;
    }
}
