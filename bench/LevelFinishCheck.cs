/*
 * Loads the levels of LevelCatalog one after another in a single host, lets an AutoPlayer play
 * each for a bounded number of frames, and prints a line per level and a closing summary. One
 * player object is kept across the loads, while LevelRun supplies the piece count, frame count and
 * chiseling series. The return value works as an exit code: 0 when every level was completed,
 * otherwise 1; allocation is reported but does not affect it.
 */
using System.Diagnostics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using Chiselwork.Game.Autoplay;

namespace Chiselwork.Bench;

/// <summary>
/// Plays every authored level headless with the built-in player and says whether it could be
/// finished, in how much game time, how far the wall got, and what its steady chiseling frames
/// allocate: bench --finish.
/// </summary>
public static class LevelFinishCheck
{
    /// <summary>
    /// 9,000 frames, which is 150 s of play at the 60 frames per second used in the printed line.
    /// </summary>
    private const int MAX_FRAMES = 60 * 150;

    public static int Run()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "chiselwork-finish-" + Environment.ProcessId);
        int failed = 0;
        var allocating = new List<string>();
        try
        {
            using var host = new EngineHost(new EngineHostOptions { DataPath = dataDir, LogToConsole = false, Seed = 7 });
            GameContent.Register();
            SceneManager.LoadScene(GameContent.SceneName);
            // Waits at most 600 frames for an active start screen, then goes on whether or not one
            // appeared.
            for (int i = 0; i < 600 && EngineObject.FindFirstObjectByType<StartScreen>() is not { isActiveAndEnabled: true }; i++) host.Frame(FrameClock.DT);
            var clock = new FrameClock(host);
            var player = new SceneObject("FinishPlayer");
            player.KeepAcrossLoads();
            int authored = LevelCatalog.LEVELS.Count;
            for (int index = 0; index < authored; index++)
            {
                var run = LevelRun.Load(clock, index);
                // Profiled, so that a steady chiseling frame that allocates can be shown with what allocated.
                run.Profiles = new();
                if (player.GetComponent<AutoPlayer>() is null) player.AddComponent<AutoPlayer>();
                var wall = LevelManager.Instance.ActiveLevel?.m_wallChunk;
                float min = LevelManager.Instance.ActiveLevel?.MinCompletionPercent ?? 1f;
                var sw = Stopwatch.StartNew();
                float reached = 0f;
                // Scales the wall's progress by the level's target: a progress of 1 with a target
                // of 0.8 is printed as 80%. The value is taken when the hammer stage starts; a
                // level that is not completed gets it read again after play.
                GameplayEvents.BasicDelegate onHammer = () => reached = wall is null ? 0f : wall.m_percentComplete * min;
                GameplayEvents.HammerStageStarted += onHammer;
                run.Play(MAX_FRAMES);
                // The event is static, so a handler left on it would stay subscribed during the
                // following levels.
                GameplayEvents.HammerStageStarted -= onHammer;
                if (!run.Completed)
                {
                    failed++;
                    reached = wall is null ? 0f : wall.m_percentComplete * min;
                }
                var steady = run.ChiselSteady;
                if (steady.MeanBytes > 0) allocating.Add(run.Name);
                Console.WriteLine($"{run.Name,-20} {run.Pieces,5} pieces  target {min:F2}  {(run.Completed ? "finished" : "NOT FINISHED")} in {run.Frames / 60f,6:F1} s of play ({sw.Elapsed.TotalSeconds:F1} s wall)  cleared {reached:P0}  " +
                                  $"steady chiseling {steady.MeanBytes,5:F0} B/frame ({steady.AllocatingFrames} of {steady.Count} frames allocate)");
                foreach (var (bytes, p) in run.AllocatingChiselFrames) ProfileReport.Print($"a steady chiseling frame that allocated {bytes} B", p);
            }
            player.SetActive(false);
            Console.WriteLine(allocating.Count == 0
                ? $"steady chiseling allocates nothing on any of the {authored} levels"
                : $"steady chiseling allocates on {allocating.Count} of {authored} levels: {string.Join(", ", allocating)}");
        }
        finally
        {
            // The host is disposed on leaving the try block, before this runs. A directory that
            // cannot be deleted does not change the result.
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return failed == 0 ? 0 : 1;
    }
}
