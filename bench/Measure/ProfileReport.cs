/*
 * Prints a FrameProfiler's sections to the console as up to three tables: by time, by call count
 * for sections with neither time nor bytes, and by bytes. Time, calls and bytes are divided by the
 * frame count, so an empty profile returns before anything is printed. A section can appear in
 * more than one table.
 */
using System.Globalization;
using Chiselwork.Engine;

namespace Chiselwork.Bench;

/// <summary>Prints a stage's frame profile: the costliest sections, and every section that allocated.</summary>
internal static class ProfileReport
{
    private const int TOP = 24;

    public static void Print(string title, FrameProfiler profile)
    {
        if (profile.Frames == 0) return;
        double frames = profile.Frames;
        Console.WriteLine($"  profile of {title} ({profile.Frames} frames): per frame");
        Console.WriteLine("    phase          section                                            ms    calls        B  allocating calls");
        foreach (var s in profile.Sections.OrderByDescending(s => s.Ticks).Take(TOP)) Line(s, frames);
        var counters = profile.Sections.Where(s => s.Ticks == 0 && s.Bytes == 0).OrderByDescending(s => s.Calls).ToList();
        if (counters.Count > 0)
        {
            Console.WriteLine("    counted:");
            foreach (var s in counters.Take(TOP)) Line(s, frames);
        }
        var allocating = profile.Sections.Where(s => s.Bytes > 0).OrderByDescending(s => s.Bytes).ToList();
        if (allocating.Count == 0) return;
        Console.WriteLine("    allocating sections:");
        // Not cut to TOP, unlike the two tables above, so that no allocating section is hidden.
        foreach (var s in allocating) Line(s, frames);
    }

    private static void Line(FrameProfiler.Section s, double frames)
    {
        var c = CultureInfo.InvariantCulture;
        string name = s.Name.Length > 46 ? s.Name[..46] : s.Name;
        // The last two columns are totals over the whole profile, not per frame. Names are cut to
        // 46 characters to keep the columns aligned.
        Console.WriteLine(string.Format(c, "    {0,-14} {1,-46} {2,8:0.0000} {3,8:0.0} {4,8:0.0} {5,8} of {6}",
            s.Phase, name, s.Milliseconds / frames, s.Calls / frames, s.Bytes / frames, s.AllocatingCalls, s.Calls));
    }
}
