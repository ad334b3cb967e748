/*
 * Tests level progress from experience and the score manager's events and records. MakeExperience
 * builds a levelling component over a given list of thresholds, in either the running-total mode
 * or the per-level mode. Scores are checked both in the manager and in the settings store, where
 * each placement has a key of its own.
 */
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit.Economy;

public class ExperienceAndScoreTests : IDisposable
{
    private readonly EngineHost _host = KitHost.Boot();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rewards are 10, 20, 30 and so on by position, so a reward shows which entry was read. The
    /// thresholds are set before activation.
    /// </summary>
    private static Experience MakeExperience(bool accumulative, params int[] thresholds)
    {
        var data = new ExpData { levelData = thresholds.Select((t, i) => new ExpData.LevelData(t, (i + 1) * 10)).ToArray() };
        var so = new SceneObject("xp");
        so.SetActive(false);
        var xp = so.AddComponent<Experience>();
        xp.m_xpData = data;
        xp.m_accumulativeXP = accumulative;
        so.SetActive(true);
        return xp;
    }

    /// <summary>
    /// 120 passes the first threshold of 100, and the bar then shows 20 of the 150 between 100 and
    /// 250. Levels count from zero, so level 1 reads the second reward, 20.
    /// </summary>
    [Fact]
    public void Accumulative_progress_is_measured_from_the_previous_threshold()
    {
        var xp = MakeExperience(true, 100, 250, 500);
        Assert.True(xp.GiveXP(120));
        Assert.Equal(1, xp.Level);
        Assert.Equal(20f / 150f, xp.CurrentXPNormalized);
        Assert.Equal(20, xp.GetReward(xp.Level));
    }

    /// <summary>
    /// Reaching the level uses up 100 of the 130, and the remaining 30 out of 150 gives 0.2.
    /// </summary>
    [Fact]
    public void Per_level_experience_carries_the_excess_over()
    {
        var xp = MakeExperience(false, 100, 150);
        Assert.True(xp.GiveXP(130));
        Assert.Equal(30, xp.CurrentXP);
        Assert.Equal(0.2f, xp.CurrentXPNormalized);
    }

    /// <summary>
    /// 1000 passes all three thresholds but lifts the level once; a grant of 0 is enough to claim
    /// the next.
    /// </summary>
    [Fact]
    public void At_most_one_level_is_gained_per_grant()
    {
        var xp = MakeExperience(true, 100, 250, 500);
        Assert.True(xp.GiveXP(1000));
        Assert.Equal(1, xp.Level);
        Assert.True(xp.GiveXP(0));
        Assert.Equal(2, xp.Level);
    }

    /// <summary>
    /// Hitting 100 exactly already gains the level. No threshold lies beyond level 1, so the bar
    /// must stay finite and between 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_level_counts_experience_but_reports_no_gain_and_a_bounded_bar(bool accumulative)
    {
        var xp = MakeExperience(accumulative, 100, 250);
        xp.GiveXP(100);
        Assert.Equal(1, xp.Level);
        Assert.False(xp.GiveXP(10_000));
        Assert.Equal(1, xp.Level);
        float bar = xp.CurrentXPNormalized;
        Assert.True(float.IsFinite(bar) && bar >= 0f && bar <= 1f, $"bar {bar}");
    }

    /// <summary>
    /// SetScore with an unchanged value is silent, while AddScore(0) still raises the event. The
    /// literal keys pin the exact stored names, spelling included, because saved records depend on
    /// them. Session bests are kept per placement: "other" starts at 0, and switching back finds 40
    /// again.
    /// </summary>
    [Fact]
    public void Score_events_and_bests_per_placement()
    {
        var score = ScoreManager.Instance!;
        var seen = new List<int>();
        ScoreManager.ScoreChanged += seen.Add;
        score.SetScore(0);
        Assert.Empty(seen);
        score.AddScore(0);
        Assert.Equal(new[] { 0 }, seen);
        score.SetScore(40);
        score.UpdateScores();
        Assert.Equal(40, score.BestScore);
        Assert.Equal(40, SettingsStore.GetInt("bestScoreDetaulf"));
        Assert.Equal(0, score.Score);
        score.SetScore(40);
        score.UpdateScores();
        Assert.Equal(40, SettingsStore.GetInt("bestScoreDetaulf"));

        SettingsStore.SetInt("bestScoreother", 7);
        Assert.Equal(7, score.GetBestScore("other"));
        Assert.Equal(40, score.GetBestScore(null));
        score.ChangePlacement("other");
        Assert.Equal(7, score.BestScore);
        Assert.Equal(0, score.BestSessionScore);
        score.ChangePlacement(ScoreManager.DEFAULT);
        Assert.Equal(40, score.BestSessionScore);
    }
}
