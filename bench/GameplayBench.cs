using System.Diagnostics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVUserInterface;
using Chiselwork.Game.Autoplay;

namespace Chiselwork.Bench;

// The game itself: the real first scene played by the built-in player, headless. Frame time and
// allocations while chiseling (the busiest stage: the wall's count, the chisel's contacts, falling
// pieces), the time to load a level, and how long a level takes in simulated play.
internal static class GameplayBench
{
    public static void Run(bool quick, List<(string, double, string)> results)
    {
        int levels = quick ? 1 : 3;
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false, Seed = 7 });
        GameContent.Register();
        var load = Stopwatch.StartNew();
        SceneManager.LoadScene(GameContent.SceneName);
        host.Frame();
        results.Add(("game: boot and first level load", load.Elapsed.TotalMilliseconds, "ms"));

        new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        var limit = new SceneObject("Limit").AddComponent<LevelLimit>();
        limit.m_levels = levels;
        var chiselFrames = new List<double>();
        long chiselBytes = 0;
        int quiet = 0;
        int frames = 0;
        var clock = new Stopwatch();
        while (!Application.quitRequested && frames < 60 * 120 * levels)
        {
            bool chiseling = ScreenManager.Instance.GetCurrentScreen() is GameScreen && LevelManager.Instance.HasCompletedLevel() == false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.Frame();
            double ms = clock.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first frames of a level start its behaviours; steady play is what is measured.
            if (chiseling) { chiselFrames.Add(ms); chiselBytes += bytes; if (bytes == 0) quiet++; }
            frames++;
        }
        chiselFrames.Sort();
        results.Add(("game: chisel-stage frame, median", chiselFrames[chiselFrames.Count / 2], "ms"));
        results.Add(("game: chisel-stage frame, 99th percentile", chiselFrames[(int)(chiselFrames.Count * 0.99)], "ms"));
        results.Add(("game: chisel-stage allocations per frame", chiselBytes / (double)chiselFrames.Count, "bytes"));
        results.Add(("game: chisel-stage frames that allocate nothing", 100.0 * quiet / chiselFrames.Count, "%"));
        results.Add(("game: simulated seconds per level (autoplay)", frames / 60.0 / Math.Max(1, limit.Completed), "s"));

        var next = Stopwatch.StartNew();
        LevelManager.Instance.LoadNextLevel();
        results.Add(("game: next level load (instantiate and build wall)", next.Elapsed.TotalMilliseconds, "ms"));
    }
}
