/*
 * Checks which level template loads for a saved level index, above all once that index has run
 * past the authored list. Each test builds a GameRig holding the saved index before it asks for a
 * LevelManager, because the manager picks its level from that progress as it is created. Tests
 * that look for an error start capturing the log between those two steps, so messages from the
 * manager's creation are caught. Moving on takes two calls in order: CompleteStage advances the
 * progress, then LoadNextLevel loads what it now points to.
 */
using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Game.Tests.Gameplay;

public class LevelRepeatTests
{
    // Authored levels L0..L{n-1}; past the end the last `buffer` repeat in order (all of them when the buffer is larger).
    [Theory]
    [InlineData(0, 10, 3, "L0", "fresh install: the first level")]
    [InlineData(9, 10, 3, "L9", "the last authored level: nothing appended")]
    [InlineData(10, 10, 3, "L7", "all done: a copy of entry N - 3")]
    [InlineData(11, 10, 3, "L8", "the repeats run in order")]
    [InlineData(13, 10, 3, "L7", "and cycle")]
    [InlineData(25, 10, 3, "L7", "far past the end")]
    [InlineData(3, 3, 5, "L0", "a buffer larger than the list repeats from the first level")]
    [InlineData(4, 3, 5, "L0", "every repeat then copies the first")]
    [InlineData(5, 3, 1, "L2", "a buffer of one repeats the last level")]
    public void The_saved_level_loads_the_expected_template(int saved, int authored, int buffer, string expected, string meaning)
    {
        // While the buffer fits in the list, the expected index is authored - buffer + (saved -
        // authored) % buffer. For saved 25, authored 10 and buffer 3 that is 7 + 15 % 3 = 7, so
        // L7.
        using var rig = new GameRig(saved);
        var manager = GameRig.LevelManager(GameRig.Levels(authored), buffer);
        Assert.True(manager.ActiveLevel is not null, meaning);
        Assert.Equal(expected, manager.ActiveLevel!.name);
        // The list must reach the saved index itself, so saved 25 needs at least 26 entries
        // although only 10 were authored.
        Assert.True(manager.m_levelObjects.Count >= saved + 1);
    }

    /// <summary>
    /// The repeat follows from the remainder: (20000 - 10) % 3 = 1 gives L8, and (int.MaxValue - 1
    /// - 10) % 3 = 2 gives L9. A list could not hold an entry for every index up to the second
    /// value.
    /// </summary>
    [Theory]
    [InlineData(20000, "L8")]
    [InlineData(int.MaxValue - 1, "L9")]
    public void A_saved_level_far_past_the_list_loads_the_right_repeat_without_growing_the_list_without_bound(int saved, string expected)
    {
        using var rig = new GameRig(saved);
        var manager = GameRig.LevelManager(GameRig.Levels(10), 3);
        Assert.Equal(expected, manager.ActiveLevel!.name);
        Assert.True(manager.m_levelObjects.Count <= 10 + LevelManager.MAX_LISTED_REPEATS);
        ZVGameplay.GameProgressManager.Instance.CompleteStage(1, -1);
        manager.LoadNextLevel();
        // One step further in the cycle: L8 leads to L9, and L9 wraps round to L7. The larger case
        // ends exactly on int.MaxValue, the last index an int can hold.
        Assert.Equal(expected == "L9" ? "L7" : "L9", manager.ActiveLevel!.name);
    }

    /// <summary>
    /// Starting from saved 9 of 10, the next indexes 10, 11, 12 and 13 give L7, L8, L9 and L7
    /// again, so the first step already leaves the authored list.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 3, new[] { "L7", "L8", "L9", "L7" })]
    [InlineData(2, 3, 2, new[] { "L1", "L2", "L1", "L2" })]
    public void Completing_levels_past_the_end_keeps_cycling_the_last_ones(int saved, int authored, int buffer, string[] next)
    {
        using var rig = new GameRig(saved);
        var manager = GameRig.LevelManager(GameRig.Levels(authored), buffer);
        foreach (var name in next)
        {
            ZVGameplay.GameProgressManager.Instance.CompleteStage(1, -1);
            manager.LoadNextLevel();
            rig.Host.Frame();
            Assert.Equal(name, manager.ActiveLevel!.name);
        }
        // The finished levels are gone: only the current one is under the wall.
        Assert.Equal(1, manager.WallTransform!.childCount);
    }

    /// <summary>
    /// Buffer 0 has to act like 1: saved 4 of 3 levels then gives 2 + (4 - 3) % 1 = 2, which is L2.
    /// </summary>
    [Fact]
    public void A_buffer_below_one_is_reported_and_the_last_level_repeats()
    {
        using var rig = new GameRig(4);
        var log = TestHost.CaptureLog();
        var manager = GameRig.LevelManager(GameRig.Levels(3), 0);
        Assert.Equal("L2", manager.ActiveLevel!.name);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("repeat buffer 0"));
    }

    [Fact]
    public void A_template_without_a_level_is_reported_and_leaves_the_shadow_camera_off()
    {
        using var rig = new GameRig();
        var log = TestHost.CaptureLog();
        var manager = GameRig.LevelManager(new[] { Template.Create("NotALevel") });
        Assert.Null(manager.ActiveLevel);
        Assert.False(manager.m_shadowCamera!.activeSelf);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.StartsWith("No Chunk parent found on object NotALevel"));
    }

    [Fact]
    public void A_loaded_level_turns_the_shadow_camera_on_and_clears_the_hammer_guard()
    {
        using var rig = new GameRig();
        var manager = GameRig.LevelManager(GameRig.Levels(2));
        Assert.True(manager.m_shadowCamera!.activeSelf);
        Assert.False(manager.HasCompletedLevel());
    }

    [Fact]
    public void A_negative_saved_level_is_reported_and_play_starts_from_the_first_level()
    {
        using var rig = new GameRig(-3);
        var log = TestHost.CaptureLog();
        var manager = GameRig.LevelManager(GameRig.Levels(3));
        Assert.Equal("L0", manager.ActiveLevel!.name);
        // The progress itself must be put back to 0, not just the choice of template, so later
        // steps count on from the first level.
        Assert.Equal(0, ZVGameplay.GameProgressManager.CurrentLevel);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("-3"));
    }
}
