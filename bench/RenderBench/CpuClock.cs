using System.Runtime.InteropServices;

namespace Chiselwork.RenderBench;

/// <summary>
/// CPU time used by the whole process (every thread, software OpenGL's included) and by the calling
/// thread. On a shared machine the wall time of a frame grows with the others' load; the CPU time
/// its work needed grows much less, so it tells two ways of drawing apart where wall time cannot.
/// </summary>
internal static partial class CpuClock
{
    private const int ProcessCpuTime = 2, ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double ProcessMs() => Read(ProcessCpuTime);
    public static double ThreadMs() => Read(ThreadCpuTime);

    private static double Read(int clock) =>
        ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
}
