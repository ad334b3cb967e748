/*
 * Run fills one store and takes three measurements on it, adding a result to the caller's list for
 * each. Their order matters: the timed saves leave nothing pending, which the idle measurement
 * relies on, and the reads come last.
 */
using System.Diagnostics;
using Chiselwork.Engine;
using ZVCore.SaveData;

namespace Chiselwork.Bench;

// Save store cost: a pause that writes every bucket of a well-used store, a pause with nothing
// changed, and the allocation of the switch reads that run every frame.
internal static class SaveBench
{
    /// <summary>
    /// Receives the outcome of the reads, so the JIT can't discard them as unused.
    /// </summary>
    private static bool s_sink;

    private sealed class GameBuckets : SaveDataManager.IDelegate
    {
        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
        {
            bucketsToAdd.Add(new BucketGameplaySubmodule());
            bucketsToAdd.Add(new BucketGameplay());
        }
    }

    public static void Run(bool quick, List<(string, double, string)> results)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var store = new SaveDataManager();
        store.Initialise(new GameBuckets());
        // These 150 values, the two set after the loop and the two rewritten before each timed
        // save make up the 154 named in the result.
        for (int i = 0; i < 50; i++)
        {
            store.SetInt("upgrade_manager_upgrade", "Upgrade" + i, i);
            store.SetBool("upgrade_purchased", "Upgrade" + i, i % 2 == 0);
            store.SetFloat("upgrade_afford_cost", "Upgrade" + i, i * 1.5f);
        }
        store.SetLong("simple_bank_money", 123_456_789_012L);
        store.SetList("unlocked_items", new List<string> { "hat", "scarf", "gloves" });

        int reps = quick ? 20 : 200;
        var times = new List<double>(reps);
        // The first five rounds only warm up the code and are not recorded.
        for (int r = 0; r < reps + 5; r++)
        {
            // Both values differ from the previous round's, so each timed save has changes to
            // write.
            store.SetInt("progress_manager_level", r);
            store.SetBool("haptic_enabled", r % 2 == 0);
            long start = Stopwatch.GetTimestamp();
            store.SaveToDisk();
            long end = Stopwatch.GetTimestamp();
            if (r >= 5) times.Add((end - start) * 1000.0 / Stopwatch.Frequency);
        }
        times.Sort();
        results.Add(("save store: write 2 changed buckets, 154 values (median)", times[times.Count / 2], "ms"));

        // Timed as one batch and divided by the repetitions, in microseconds, since a single call
        // may be too short to time well.
        long idleStart = Stopwatch.GetTimestamp();
        for (int r = 0; r < reps; r++) store.SaveToDisk();
        results.Add(("save store: pause with nothing changed", (Stopwatch.GetTimestamp() - idleStart) * 1e6 / Stopwatch.Frequency / reps, "us"));

        bool sink = false;
        // Warm-up reads keep one-time allocations out of the count that follows.
        for (int r = 0; r < 1000; r++) sink ^= store.GetBool("haptic_enabled", true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 100_000; r++) sink ^= store.GetBool("haptic_enabled", true);
        results.Add(("save store: bytes allocated per 100k switch reads", GC.GetAllocatedBytesForCurrentThread() - before, "B"));
        s_sink = sink;
    }
}
