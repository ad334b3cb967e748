/*
 * Finishes levels on a host whose settings live in a MemorySettingsBackend and reads that backend
 * directly, without asking the running game. A second host created on the same backend then shows
 * what a new start loads. Each host needs the content registered, the scene loaded and a few
 * frames run before its managers are used.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVCore.SaveData;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Reliability;

/// <summary>A finished level reaches storage when it finishes, not at the next pause: a crash after it loses nothing.</summary>
public class ProgressStorageTests
{
    /// <summary>
    /// Gives -1 when the bucket is absent, its table cannot be read, or the level is missing or not
    /// an int, so -1 means that no level is stored.
    /// </summary>
    private static int StoredLevel(MemorySettingsBackend backend)
    {
        if (!backend.Saved.TryGetValue("BUCKET_GAMEPLAYSUBMODULE", out var entry)) return -1;
        var table = BucketBase.ReadStoredTable(entry.String!, out _);
        return table is not null && table.TryGetValue("progress_manager_level", out object? v) && v is int level ? level : -1;
    }

    [Fact]
    public void Each_finished_level_is_in_storage_before_the_next_frame_without_a_pause()
    {
        var backend = new MemorySettingsBackend();
        using var host = TestHost.Create(backend);
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        host.RunFrames(3);
        Assert.Equal(-1, StoredLevel(backend));

        for (int level = 1; level <= 3; level++)
        {
            LevelManager.Instance.LevelComplete();
            // No frame runs between the completion and this check, so the write has to happen
            // inside LevelComplete itself.
            Assert.Equal(level, StoredLevel(backend));
            host.RunFrames(2);
        }

        // What a forced stop leaves: the storage as it is, read by a fresh start.
        using var restarted = TestHost.Create(backend);
        // The first host is still undisposed here, so nothing written during its disposal can
        // supply the level read below.
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        restarted.RunFrames(3);
        Assert.Equal(3, GameProgressManager.CurrentLevel);
    }

    [Fact]
    public void The_level_counter_stops_at_its_largest_value_and_never_wraps()
    {
        var backend = new MemorySettingsBackend();
        using (var host = TestHost.Create(backend))
        {
            GameContent.Register();
            SceneManager.LoadScene(GameContent.SceneName);
            host.RunFrames(3);
            GameProgressManager.Instance.OverrideLevel(int.MaxValue - 1);
            // The first completion reaches 2147483647. The second would turn a plain increment
            // into -2147483648, so it must leave the value alone.
            for (int i = 0; i < 2; i++)
            {
                LevelManager.Instance.LevelComplete();
                host.RunFrames(2);
            }
            Assert.Equal(int.MaxValue, StoredLevel(backend));
        }

        using var restarted = TestHost.Create(backend);
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        restarted.RunFrames(3);
        Assert.Equal(int.MaxValue, GameProgressManager.CurrentLevel);
        Assert.Equal(0, Log.ErrorCount);
    }
}
