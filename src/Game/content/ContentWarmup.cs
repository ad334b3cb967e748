using System.Threading.Tasks;

namespace Chiselwork.Game.Content;

/// <summary>
/// Starts building the generated content on worker threads as soon as the game registers its
/// content, so that sculptures, sounds and wall plans are made side by side, and alongside the
/// rest of start-up. Whoever needs a piece first simply waits for it (the caches are thread-safe
/// lazies), so nothing depends on the warm-up having finished.
/// </summary>
internal static class ContentWarmup
{
    private static Task? s_running;
    private static readonly object s_lock = new();

    /// <summary>Starts the warm-up once per process; later calls do nothing.</summary>
    public static void Begin()
    {
        lock (s_lock)
        {
            if (s_running is not null) return;
            s_running = Task.WhenAll(
                Task.Run(SoundSynth.Prewarm),
                Task.Run(() => { _ = ChunkFracture.Variants; }),
                Task.Run(() => Parallel.ForEach(LevelCatalog.LEVELS, design =>
                {
                    _ = SculptureLibrary.Veil(design.m_sculpture);
                    _ = WallPlan.For(design.m_sculpture);
                })));
        }
    }
}
