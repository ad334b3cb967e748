/*
 * Checks how the experience bar and its two labels follow the experience service: rises glide,
 * falls and level-ups jump. A test opens a KitTestScene, builds the service with MakeExperience
 * and then the bar with MakeBar, in that order, because the widget takes its first fill and labels
 * from the service as it wakes. Experience is then granted, and WatchFill runs frames and collects
 * the fills that appear.
 */
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit;

public class ExperienceWidgetTests
{
    // An experience service whose saved level and experience are as given, on a table of 100 per level.
    private static ExperienceManager MakeExperience(int level = 0, int xp = 0)
    {
        SettingsStore.SetInt(ExperienceManager.CURRENT_LEVEL, level);
        SettingsStore.SetInt(ExperienceManager.CURRENT_XP, xp);
        var so = new SceneObject("Experience");
        // Kept inactive until the fields are set and both components are on, so that waking finds
        // the table and reads the level and experience saved above.
        so.SetActive(false);
        var experience = so.AddComponent<Experience>();
        experience.m_xpData = new ExpData { levelData = Enumerable.Repeat(new ExpData.LevelData(100, 5), 8).ToArray() };
        experience.m_accumulativeXP = false;
        so.AddComponent<ExperienceManager>().m_saveBetweenBoots = true;
        so.SetActive(true);
        return ExperienceManager.Instance;
    }

    /// <summary>
    /// The saved level counts from zero and the labels from one, so level 2 reads "Lv 3 !" with "Lv
    /// 4 !" as the next. Prefix and suffix are joined to the number by spaces.
    /// </summary>
    private static (ExperienceWidget widget, Image bar, Text level, Text next) MakeBar()
    {
        var root = new SceneObject("XP bar", null, ui: true);
        root.SetActive(false);
        var bar = Ui.MakeImage("Fill", root.transform);
        var level = Ui.MakeText("Level", root.transform);
        var next = Ui.MakeText("Next level", root.transform);
        var widget = root.AddComponent<ExperienceWidget>();
        widget.m_progressImage = bar;
        widget.m_levelText = level;
        widget.m_nextLevelText = next;
        widget.m_prefix = "Lv";
        widget.m_suffix = "!";
        root.SetActive(true);
        return (widget, bar, level, next);
    }

    private static List<float> WatchFill(KitTestScene scene, Image bar, float seconds)
    {
        // Every different fill the bar shows after the one it shows now.
        var seen = new List<float>();
        float last = bar.fillAmount;
        for (int i = 0; i < (int)MathF.Ceiling(seconds * 60f); i++)
        {
            scene.Host.Frame(1f / 60f);
            if (bar.fillAmount != last) seen.Add(last = bar.fillAmount);
        }
        return seen;
    }

    [Fact]
    public void Glides_in_eleven_steps_ending_in_minimum_steps()
    {
        using var scene = new KitTestScene();
        var xp = MakeExperience();
        var (_, bar, level, next) = MakeBar();
        Assert.Equal("Lv 1 !", level.text);
        Assert.Equal("Lv 2 !", next.text);
        Assert.Equal(0f, bar.fillAmount);
        xp.GiveXP(50);
        var seen = WatchFill(scene, bar, 1f);
        // A step covers a quarter of the remaining distance but at least 0.02. From 0 to 0.5 the
        // first is 0.125; the eighth would be only 0.0167, so 0.02 is used from there, and the
        // last step stops at the target.
        var expected = new[] { 0.125f, 0.219f, 0.289f, 0.342f, 0.381f, 0.411f, 0.433f, 0.453f, 0.473f, 0.493f, 0.5f };
        Assert.Equal(expected.Length, seen.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 3);
    }

    [Fact]
    public void A_fall_is_shown_at_once()
    {
        using var scene = new KitTestScene();
        MakeExperience(0, 80);
        var (widget, bar, _, _) = MakeBar();
        Assert.Equal(0.8f, bar.fillAmount);
        widget.HandleXPChanged(0.3f);
        // WatchFill starts from the fill shown now, so seeing 0.3 as a change means the fall lands
        // on a later frame, in one step.
        Assert.Equal(new[] { 0.3f }, WatchFill(scene, bar, 0.2f));
    }

    [Fact]
    public void Level_up_rewrites_the_labels_and_sets_the_bar_without_gliding()
    {
        using var scene = new KitTestScene();
        var xp = MakeExperience(2, 90);
        var (_, bar, level, next) = MakeBar();
        Assert.Equal("Lv 3 !", level.text);
        Assert.Equal(0.9f, bar.fillAmount);
        // 90 + 35 = 125 passes the 100 of this level; the 25 left over fill a quarter of the next.
        xp.GiveXP(35);
        Assert.Equal("Lv 4 !", level.text);
        Assert.Equal("Lv 5 !", next.text);
        Assert.Equal(0.25f, bar.fillAmount);
        Assert.Empty(WatchFill(scene, bar, 0.2f));
    }

    [Fact]
    public void A_new_value_mid_glide_completes_the_glide_first()
    {
        using var scene = new KitTestScene();
        var xp = MakeExperience();
        var (_, bar, _, _) = MakeBar();
        xp.GiveXP(40);
        WatchFill(scene, bar, 0.05f);
        xp.GiveXP(20);
        // Three frames are too few to finish, so reaching 0.4 here shows that the second grant
        // completed the first glide before starting towards 0.6.
        Assert.Equal(0.4f, bar.fillAmount, 5);
        // The same value again does not disturb the glide.
        WatchFill(scene, bar, 0.05f);
        float mid = bar.fillAmount;
        xp.GiveXP(0);
        Assert.Equal(mid, bar.fillAmount);
        Assert.Equal(0.6f, WatchFill(scene, bar, 1f)[^1], 5);
    }

    [Fact]
    public void Without_a_bar_it_says_so_and_listens_to_nothing()
    {
        using var scene = new KitTestScene();
        var xp = MakeExperience();
        // Added to an active object, the widget wakes at once with no image set.
        new SceneObject("Bare bar", null, ui: true).AddComponent<ExperienceWidget>();
        xp.GiveXP(50);
        scene.Host.RunFrames(5);
        Assert.Single(scene.Errors);
    }
}
