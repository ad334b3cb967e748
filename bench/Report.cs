/*
 * Turns finished benchmark figures into console text and measures nothing itself. Print writes the
 * boot times, a block per level and the cost curve, then hands the same figures to Targets, which
 * judges them against fixed limits; KeyLine returns its line for the caller to output. A missing
 * figure travels as NaN, through Num and the ?? fallbacks, and because comparisons with NaN are
 * false, it reads as a miss in Targets. Curve rows are looked up by string key, and the casts need
 * exact boxed types: pieces as long, threads as string, level_load_ms as double.
 */
using System.Globalization;

namespace Chiselwork.Bench;

/// <summary>The benchmark's printed table, the targets it is read against, and the one-line summary.</summary>
internal static class Report
{
    /// <summary>
    /// The invariant culture keeps the decimal mark a point on any machine: 16.666 prints as 16.67.
    /// </summary>
    private static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    public static void Print(Figures all, List<LevelRun> levels, List<Figures> curve, double bootMs, double bootWarmMs, LevelRun? warmUp)
    {
        Console.WriteLine($"Chiselwork game benchmark ({all.Get("machine")})");
        Console.WriteLine($"boot to the start screen's first frame: {F(bootMs)} ms cold, {F(bootWarmMs)} ms warm");
        if (warmUp is not null)
            Console.WriteLine($"first level of the session, on code not yet optimized (left out of the figures below): level {warmUp.Index + 1} '{warmUp.Name}', " +
                              $"chiseling p50 {F(warmUp.Chisel.Percentile(0.5))} p99 {F(warmUp.Chisel.Percentile(0.99))} max {F(warmUp.Chisel.Max)} ms, " +
                              $"smash p99 {F(warmUp.Smash?.Game.Percentile(0.99) ?? double.NaN)} ms");
        Console.WriteLine();
        foreach (var l in levels)
        {
            Console.WriteLine($"level {l.Index + 1} '{l.Name}': {l.Pieces} pieces, {l.Frames} frames{(l.Completed ? "" : " (NOT COMPLETED)")}");
            // The limit is counted in frames, so dividing by 60 gives seconds at 60 frames per
            // second.
            if (l.HammerForced)
                Console.WriteLine($"  the built-in player had cleared {l.WallFraction:P0} of the target after {LevelRun.CHISEL_LIMIT_FRAMES / 60} s of chiseling: hammer called in");
            Console.WriteLine($"  level load                 {F(l.LoadMs),8} ms ({l.LoadBytes / 1024} KiB allocated)");
            Line("chiseling", l.Chisel);
            Line("chiseling, steady", l.ChiselSteady);
            Line("hammer stage", l.Hammer);
            if (l.Smash is { } s)
            {
                Line($"smash ({s.Pieces} pieces)", s.Game);
                // The game's figures here come from GameFromCapture, not from Game as in the line
                // above, so the two p99 values can differ.
                Console.WriteLine($"    from the first smashed step: game p50 {F(s.GameFromCapture.Percentile(0.5))} p99 {F(s.GameFromCapture.Percentile(0.99))} ms; " +
                                  $"bare (same pairs) p50 {F(s.BareSameRule.Percentile(0.5))} p99 {F(s.BareSameRule.Percentile(0.99))} max {F(s.BareSameRule.Max)} ms; " +
                                  $"bare (library defaults) p50 {F(s.Bare.Percentile(0.5))} p99 {F(s.Bare.Percentile(0.99))} ms; " +
                                  $"engine's own solver call p50 {F(s.Solver.Percentile(0.5))} p99 {F(s.Solver.Percentile(0.99))} ms; " +
                                  $"engine's physics around it p50 {F(s.Bridge.Percentile(0.5))} p99 {F(s.Bridge.Percentile(0.99))} ms");
                Console.WriteLine($"    game / bare of the same pairs: p50 {F(s.RatioP50)}x, p99 {F(s.RatioP99)}x ({s.ThreadedSteps} of {s.Solver.Count} steps multithreaded)");
            }
            Line("polishing", l.Polish);
            Line("polishing, steady", l.PolishSteady);
            Console.WriteLine($"  save (changed buckets, flushed) {F(l.SaveMs),6} ms");
            Console.WriteLine();
        }
        Console.WriteLine("cost curve: smash of walls of the real chunk, from the hit to 3 s after (the largest wall smashed more than once: its headline figures are its median run's)");
        Console.WriteLine($"  {"pieces",7} {"threads",-32} {"load ms",8} {"p50",7} {"p99",7} {"max",7} {"bare p99",9} {"p50/bare",9} {"p99/bare",9} {"plain p99",10}");
        foreach (var c in curve)
        {
            // Rows without a smash are left out of the table; those that have one must also hold
            // both nested bare figures, which are cast without a check.
            if (c.Get("smash") is not Figures s) continue;
            // The column widths repeat those of the header row above, so change both together.
            Console.WriteLine($"  {c.Get("pieces"),7} {c.Get("threads"),-32} {F((double)c.Get("level_load_ms")!),8} {F(Num(s, "p50_ms")),7} {F(Num(s, "p99_ms")),7} {F(Num(s, "max_ms")),7} " +
                              $"{F(Num((Figures)s.Get("bare_same_pairs")!, "p99_ms")),9} {F(Num(s, "ratio_p50")),9} {F(Num(s, "ratio_p99")),9} {F(Num((Figures)s.Get("bare_plain")!, "p99_ms")),10}");
        }
        Console.WriteLine();
        // Only the cold boot time is judged; the warm one is just printed.
        Targets(levels, curve, bootMs);
    }

    /// <summary>
    /// Widens a long to double and gives NaN for a missing key or another type, a boxed int
    /// included.
    /// </summary>
    private static double Num(Figures f, string key) => f.Get(key) switch { double d => d, long l => l, _ => double.NaN };

    private static void Line(string what, FrameSeries s)
    {
        // An empty series stops here, before its percentiles are asked for.
        if (s.Count == 0) { Console.WriteLine($"  {what,-26} (no frames)"); return; }
        Console.WriteLine($"  {what,-26} {s.Count,5} frames  p50 {F(s.Percentile(0.5)),6}  p99 {F(s.Percentile(0.99)),6}  max {F(s.Max),7} ms  " +
                          $"alloc {s.MeanBytes,8:F0} B/frame ({s.AllocatingFrames} frames allocate)");
    }

    /// <summary>
    /// Settles first which threading mode counts as shipped, because the wall targets, their label
    /// and the growth check depend on it. A miss is only printed: nothing is returned or thrown.
    /// </summary>
    private static void Targets(List<LevelRun> levels, List<Figures> curve, double bootMs)
    {
        Console.WriteLine("targets");
        void Check(string what, bool ok, string figure) => Console.WriteLine($"  [{(ok ? "met " : "MISS")}] {what}: {figure}");
        // The curve's figures for one threading mode ("single", or the engine's own when it multithreads).
        Figures? Smash(string threads, int pieces)
        {
            // Accepts walls up to 19 pieces over the size asked for, so 2000 matches 2000 to 2019.
            // The first matching row in curve order wins, not the median of repeated smashes.
            foreach (var c in curve)
                if (c.Get("pieces") is long p && p >= pieces && p < pieces + 20 && (string)c.Get("threads")! == threads && c.Get("smash") is Figures s)
                    return s;
            return null;
        }
        double P99(string threads, int pieces) => Smash(threads, pieces) is { } s ? Num(s, "p99_ms") : double.NaN;
        // The physics is single-threaded unless the engine's threading measurably wins at the heavy smash;
        // the targets hold for what the game runs.
        string shipped = curve.Select(c => (string)c.Get("threads")!).FirstOrDefault(t => t != "single") ?? "single";
        if (shipped != "single")
        {
            // Threading must beat the single thread by more than 10%: against 20 ms it has to come
            // in under 18 ms. If either figure is NaN the comparison fails and the targets fall
            // back to the single-threaded rows.
            double single = P99("single", 2000), threaded = P99(shipped, 2000);
            bool wins = threaded < single * 0.9;
            Check($"the engine's threading ({shipped}) measurably wins at 2,000 pieces", wins, $"p99 {F(threaded)} ms against {F(single)} ms single-threaded");
            if (!wins) shipped = "single";
        }
        string label = shipped == "single" ? "single thread" : shipped;
        double p1000 = P99(shipped, 1000), p2000 = P99(shipped, 2000);
        Check($"smash p99 < 16.7 ms with 2,000 pieces ({label})", p2000 < 16.7, $"{F(p2000)} ms");
        Check($"smash p99 < 8 ms with 1,000 pieces ({label})", p1000 < 8, $"{F(p1000)} ms");
        foreach (var l in levels)
        {
            string n = $"'{l.Name}'";
            if (l.Smash is { } s)
            {
                Check($"{n} smash p99 < 16.7 ms", s.Game.Percentile(0.99) < 16.7, $"{F(s.Game.Percentile(0.99))} ms, {s.Pieces} pieces");
                // Both ratios must hold, so a good median can't hide slow worst steps.
                Check($"{n} game within 1.25x of bare at the smash", s.RatioP50 <= 1.25 && s.RatioP99 <= 1.25, $"p50 {F(s.RatioP50)}x, p99 {F(s.RatioP99)}x");
            }
            Check($"{n} chiseling p99 < 4 ms", l.Chisel.Percentile(0.99) < 4, $"{F(l.Chisel.Percentile(0.99))} ms");
            Check($"{n} 0 B per frame in steady chiseling", l.ChiselSteady.MeanBytes == 0, $"{l.ChiselSteady.MeanBytes:F0} B/frame");
            // At least one steady frame is required, so a level that had none counts as a miss
            // whatever its mean.
            Check($"{n} 0 B per frame in steady polishing", l.PolishSteady.Count > 0 && l.PolishSteady.MeanBytes == 0, $"{l.PolishSteady.MeanBytes:F0} B/frame over {l.PolishSteady.Count} frames");
            Check($"{n} level load < 50 ms", l.LoadMs < 50, $"{F(l.LoadMs)} ms");
        }
        Check("boot to the start screen < 1 s headless", bootMs < 1000, $"{F(bootMs)} ms");
        // Linear or better: going from the smallest wall to the largest, p99 grows no faster than the pieces.
        // The bare world's growth is shown beside it: the library's own share of the curve.
        var modes = curve.Where(c => (string)c.Get("threads")! == shipped && c.Get("smash") is Figures).ToList();
        // The first row stands for the smallest wall, so the curve has to list that one first. The
        // reference check skips the comparison when the row picked as largest is that same row.
        if (modes.Count >= 2 && MedianOfLargest(modes) is { } largestRow && !ReferenceEquals(largestRow, modes[0]))
        {
            var a = (Figures)modes[0].Get("smash")!;
            var b = (Figures)largestRow.Get("smash")!;
            // Growth is a ratio of p99 times, with 10% of slack against the ratio of pieces. Going
            // from 500 to 2000 pieces (x4) allows up to x4.4, so 2 ms rising to 8.6 ms (x4.3)
            // still meets the target.
            double growth = Num(b, "p99_ms") / Num(a, "p99_ms");
            double bareGrowth = Num((Figures)b.Get("bare_same_pairs")!, "p99_ms") / Num((Figures)a.Get("bare_same_pairs")!, "p99_ms");
            // The boxed value has to be unboxed as long before it becomes a double; the double
            // then keeps the division from truncating, so 3000 over 2000 gives 1.5.
            double pieces = (double)(long)largestRow.Get("pieces")! / (long)modes[0].Get("pieces")!;
            Check($"cost grows no worse than linearly ({label})", growth <= pieces * 1.1, $"p99 x{F(growth)} for x{F(pieces)} pieces (bare world x{F(bareGrowth)})");
        }
    }

    /// <summary>
    /// The last line: the headline figures of the largest level and the cost curve's largest wall
    /// (game over bare world of the same pairs, single-threaded and with the engine's threading), as
    /// key=value pairs.
    /// </summary>
    public static string KeyLine(List<LevelRun> levels, List<Figures> curve, double bootMs)
    {
        // Takes the first level without searching, so the caller must put the largest one first.
        // With no levels the level figures become NaN and pieces becomes 0.
        var l = levels.Count > 0 ? levels[0] : null;
        var s = l?.Smash;
        return string.Join(' ', new[]
        {
            "smash_p99_ms=" + Figures.Format(s?.Game.Percentile(0.99) ?? double.NaN),
            "smash_ratio_p99=" + Figures.Format(s?.RatioP99 ?? double.NaN),
            "chisel_p99_ms=" + Figures.Format(l?.Chisel.Percentile(0.99) ?? double.NaN),
            "chisel_alloc_bytes_per_frame=" + Figures.Format(l?.ChiselSteady.MeanBytes ?? double.NaN),
            "level_load_ms=" + Figures.Format(l?.LoadMs ?? double.NaN),
            "boot_ms=" + Figures.Format(bootMs),
            "pieces=" + (s?.Pieces ?? l?.Pieces ?? 0).ToString(CultureInfo.InvariantCulture),
            "curve4000_p99_ratio_single=" + Figures.Format(LargestWallRatio(curve, single: true)),
            "curve4000_p99_ratio_multi=" + Figures.Format(LargestWallRatio(curve, single: false)),
        });
    }

    // The p99 ratio to the bare world of the same pairs at the curve's largest wall, in one threading
    // mode: the median of its smashes.
    private static double LargestWallRatio(List<Figures> curve, bool single)
    {
        // Comparing the two booleans keeps the "single" rows when single is true and the rows of
        // any other mode when it is false. A mode that was not run leaves no row and yields NaN.
        var row = MedianOfLargest(curve.Where(c => ((string)c.Get("threads")! == "single") == single).ToList());
        return row?.Get("smash") is Figures s ? Num(s, "ratio_p99") : double.NaN;
    }

    /// <summary>
    /// Of one threading mode's rows, the largest wall's smash whose p99 ratio to the bare world is the
    /// median of that wall's smashes (the wall is smashed more than once); null without one.
    /// </summary>
    private static Figures? MedianOfLargest(List<Figures> rows)
    {
        // Rows without a smash go first, so that the largest size is one that has figures and the
        // cast in the sort holds.
        var smashed = rows.Where(c => c.Get("smash") is Figures).ToList();
        if (smashed.Count == 0) return null;
        long largest = smashed.Max(c => (long)c.Get("pieces")!);
        var runs = smashed.Where(c => (long)c.Get("pieces")! == largest).OrderBy(c => Num((Figures)c.Get("smash")!, "ratio_p99")).ToList();
        // Picks the lower middle for an even count: three runs give index 1, four also give index
        // 1. An actual run is returned, not an average, so its figures belong together.
        return runs[(runs.Count - 1) / 2];
    }
}
