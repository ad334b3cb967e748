/*
 * Checks how completed stages add up to a completed level, and that both counters reach the save
 * at each step. The tests drive GameProgressManager through CompleteStage or the overrides, then
 * compare its static properties with the integers that Zorvex holds. A subscribed counter shows
 * when the level-completed event is raised.
 */
using Chiselwork.Engine;
using ZVCore;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Gameplay;

// Stages within a level and the level index, as the save holds them.
public class StageProgressTests
{
    [Theory]
    [InlineData("a level of three stages completes on the third", 3, new[] { false, false, true, false })]
    [InlineData("a level of one stage completes on each", 1, new[] { true, true, true, true })]
    [InlineData("a size of zero never completes", 0, new[] { false, false, false, false })]
    [InlineData("a negative size never completes", -2, new[] { false, false, false, false })]
    public void Stages_complete_a_level_once_its_size_is_reached(string because, int levelSize, bool[] completes)
    {
        using var rig = new GameRig();
        var progress = GameProgressManager.Instance;
        int events = 0;
        GameProgressManager.SubscribeLevelCompleted(() => events++);
        int level = 0, stage = 0, expectedEvents = 0;
        // With a size of 3 the level and stage go 0/1, 0/2, 1/0, 1/1, and just the third call
        // returns true. With 0 or -2 the stage simply climbs to 4.
        foreach (bool expected in completes)
        {
            Assert.True(expected == progress.CompleteStage(levelSize, 999), because);
            stage++;
            if (expected) { level++; stage = 0; expectedEvents++; }
            Assert.True(level == GameProgressManager.CurrentLevel && stage == GameProgressManager.CurrentStage, because);
            Assert.Equal(level, Zorvex.GetInt("progress_manager_level", 0));
            // The default of -1 is never an expected stage, so a key that was not written fails
            // instead of passing as 0.
            Assert.Equal(stage, Zorvex.GetInt("progress_manager_stage", -1));
            Assert.Equal(expectedEvents, events);
        }
    }

    [Fact]
    public void Overriding_the_level_and_the_stage_saves_them()
    {
        using var rig = new GameRig();
        var progress = GameProgressManager.Instance;
        int events = 0;
        GameProgressManager.SubscribeLevelCompleted(() => events++);
        progress.OverrideLevel(7);
        progress.OverrideStage(2);
        Assert.Equal(7, GameProgressManager.CurrentLevel);
        Assert.Equal(2, GameProgressManager.CurrentStage);
        Assert.Equal(7, Zorvex.GetInt("progress_manager_level", -1));
        Assert.Equal(2, Zorvex.GetInt("progress_manager_stage", -1));
        // Overriding moves the counters without counting as a completion, so the event stays
        // silent.
        Assert.Equal(0, events);
        // The next stage of a three-stage level is its last.
        Assert.True(progress.CompleteStage(3, 0));
        // Stage 2 plus one reaches the size of 3, so the level goes from 7 to 8 and the event is
        // raised for the first time.
        Assert.Equal(8, Zorvex.GetInt("progress_manager_level", -1));
        Assert.Equal(1, events);
    }
}
