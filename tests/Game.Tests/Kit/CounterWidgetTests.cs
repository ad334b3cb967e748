/*
 * Tests how the coin, resource and score widgets turn stored values into on-screen text. Each test
 * opens a KitTestScene before it touches a manager or builds an object, then changes the bank, the
 * resources or the score and reads the text directly or collects its successive values with
 * Ui.Watch. The helpers set the manager's values first, fill in the widget's fields while its
 * object is inactive, and activate it last. That order matters most for the score panel, because
 * showing it in the game-over role commits the running score.
 */
using System.Globalization;
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit;

public class CoinWidgetTests
{
    /// <summary>
    /// Sets the balance before the widget wakes, so the first text is already `money` and no count
    /// starts from an older value. The object stays inactive until the fields are filled, since a
    /// component added to an active object would wake without its text or divisor. `divisor` sets
    /// the share of the remaining gap covered per step: 4 means a quarter.
    /// </summary>
    private static (CoinWidget widget, Text text, SimpleBank bank) MakeCounter(KitTestScene scene, long money = 0, int divisor = 4)
    {
        var bank = SimpleBank.Instance;
        bank.OverrideMoney(money);
        var text = Ui.MakeText("Money");
        text.sceneObject.SetActive(false);
        var widget = text.sceneObject.AddComponent<CoinWidget>();
        widget.m_currentMoney = text;
        widget.m_currencyPrefix = "$";
        widget.m_currencySuffix = "c";
        widget.m_valueInterpSpeed = divisor;
        text.sceneObject.SetActive(true);
        scene.Host.Frame();
        return (widget, text, bank);
    }

    /// <summary>
    /// Repeats the "$" and "c" that MakeCounter assigns, so the two must change together. The
    /// invariant format gives plain digits without groups on any machine: 1000 becomes "$1000c".
    /// </summary>
    private static string[] Texts(params long[] values) => values.Select(v => "$" + v.ToString(CultureInfo.InvariantCulture) + "c").ToArray();

    /// <summary>
    /// Each step adds the remaining gap divided by 4, truncated, but at least 1. From 0 to 100:
    /// 100/4 gives 25, 75/4 gives 18 and so 43, 57/4 gives 14 and so 57. From 97 the gap of 3 would
    /// give 0, so the minimum of 1 carries the count to 100.
    /// </summary>
    [Fact]
    public void Counts_up_in_quarters_of_the_remainder_then_unit_steps()
    {
        using var scene = new KitTestScene();
        var (_, text, bank) = MakeCounter(scene);
        Assert.Equal("$0c", text.text);
        bank.OverrideMoney(100);
        var seen = Ui.Watch(scene, text, 1f);
        Assert.Equal(Texts(0, 25, 43, 57, 67, 75, 81, 85, 88, 91, 93, 94, 95, 96, 97, 98, 99, 100), seen);
    }

    /// <summary>
    /// The gap is truncated towards zero here too, so the steps mirror those upwards: 100 loses 25,
    /// then 18, then 14. The last three texts before 0 come from the minimum step of 1.
    /// </summary>
    [Fact]
    public void Counts_down_the_same_way()
    {
        using var scene = new KitTestScene();
        var (_, text, bank) = MakeCounter(scene, 100);
        bank.OverrideMoney(0);
        var seen = Ui.Watch(scene, text, 1f);
        Assert.Equal(Texts(100, 75, 57, 43, 33, 25, 19, 15, 12, 9, 7, 6, 5, 4, 3, 2, 1, 0), seen);
    }

    /// <summary>
    /// The 26 texts are the starting "$0c" plus 25 steps. The third is 437 because the 750 left
    /// after the first step gives 187.
    /// </summary>
    [Fact]
    public void A_thousand_takes_twenty_five_steps_at_the_fixed_pause()
    {
        using var scene = new KitTestScene();
        var (_, text, bank) = MakeCounter(scene);
        bank.OverrideMoney(1000);
        float start = Time.time;
        var seen = Ui.Watch(scene, text, 2f);
        Assert.Equal(26, seen.Count);
        Assert.Equal(Texts(0, 250, 437), seen.Take(3));
        Assert.Equal("$1000c", seen[^1]);
        _ = start;
    }

    /// <summary>
    /// A second change must not start from the half-way value. The text jumps to the old target of
    /// 100 inside the OverrideMoney call, with no frame between, and the new count runs from there:
    /// 50/4 gives 112, then 38/4 gives 121.
    /// </summary>
    [Fact]
    public void A_new_amount_mid_count_completes_the_count_first()
    {
        using var scene = new KitTestScene();
        var (_, text, bank) = MakeCounter(scene);
        bank.OverrideMoney(100);
        var seen = Ui.Watch(scene, text, 0.07f);
        Assert.Equal(Texts(0, 25, 43), seen);
        bank.OverrideMoney(150);
        Assert.Equal("$100c", text.text);
        var rest = Ui.Watch(scene, text, 1f);
        Assert.Equal(Texts(100, 112, 121), rest.Take(3));
        Assert.Equal("$150c", rest[^1]);
    }

    /// <summary>
    /// Repeating the current target must neither jump to it, as a new amount would, nor restart the
    /// count. The text stays at 43 and goes on to 57 and 67.
    /// </summary>
    [Fact]
    public void The_same_amount_again_leaves_the_count_alone()
    {
        using var scene = new KitTestScene();
        var (_, text, bank) = MakeCounter(scene);
        bank.OverrideMoney(100);
        Ui.Watch(scene, text, 0.07f);
        bank.OverrideMoney(100);
        Assert.Equal("$43c", text.text);
        Assert.Equal(Texts(43, 57, 67), Ui.Watch(scene, text, 0.1f).Take(3));
    }

    /// <summary>
    /// The widget raises such a divisor to 1 in its own field during start-up, so the whole gap is
    /// covered at once and zero never divides. The negative target also shows that the sign follows
    /// the prefix: "$-777c".
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void Divisor_of_one_or_less_reaches_the_target_in_one_step(int divisor)
    {
        using var scene = new KitTestScene();
        var (widget, text, bank) = MakeCounter(scene, 0, divisor);
        Assert.Equal(1, widget.m_valueInterpSpeed);
        bank.OverrideMoney(-777);
        Assert.Equal(Texts(0, -777), Ui.Watch(scene, text, 0.5f));
    }

    /// <summary>
    /// Destroys the component but keeps the text object, so a subscription left behind would still
    /// change "$0c" or log an error when the balance moves. The frame before the change lets the
    /// destruction take effect.
    /// </summary>
    [Fact]
    public void Leaves_the_bank_when_destroyed()
    {
        using var scene = new KitTestScene();
        var (widget, text, bank) = MakeCounter(scene);
        EngineObject.Destroy(widget);
        scene.Host.Frame();
        bank.OverrideMoney(5);
        scene.Host.RunFrames(5);
        Assert.Equal("$0c", text.text);
        Assert.Empty(scene.Errors);
    }
}

public class ResourcesWidgetTests
{
    /// <summary>
    /// Leaves the divisor at the widget's default and runs no frame, so a caller that reads the
    /// text at once sees what activation alone has written.
    /// </summary>
    private static (ResourcesWidget widget, Text text, ResourcesManager resources) MakeCounter(KitTestScene scene, long gems)
    {
        var resources = ResourcesManager.Instance;
        resources.OverrideValue("gems", gems);
        // An id that differs only in case holds another amount, so a lookup that ignored case
        // would show 5.
        resources.OverrideValue("Gems", 5);
        var text = Ui.MakeText("Gems");
        text.sceneObject.SetActive(false);
        var widget = text.sceneObject.AddComponent<ResourcesWidget>();
        widget.m_currentValue = text;
        widget.m_resource = "gems";
        widget.m_resourcePrefix = "x";
        text.sceneObject.SetActive(true);
        return (widget, text, resources);
    }

    /// <summary>
    /// Digit groups follow the current culture, so en-US is set for the commas and the previous
    /// culture is restored even when an assertion fails. The gap of 100 moves by 25 and then 18,
    /// the same steps as a divisor of 4 gives.
    /// </summary>
    [Fact]
    public void Shows_the_amount_with_digit_groups_and_counts()
    {
        using var scene = new KitTestScene();
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            var (_, text, resources) = MakeCounter(scene, 1234567);
            Assert.Equal("x1,234,567", text.text);
            resources.OverrideValue("gems", 1234567 + 100);
            var seen = Ui.Watch(scene, text, 1f);
            Assert.Equal(new[] { "x1,234,567", "x1,234,592", "x1,234,610" }, seen.Take(3));
            Assert.Equal("x1,234,667", seen[^1]);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// Ui.Watch returns the single text "x7", so the change to the other id started no count, not
    /// even a brief one.
    /// </summary>
    [Theory]
    [InlineData("Gems")]
    [InlineData("coins")]
    public void Ignores_other_resources_even_by_letter_case(string other)
    {
        using var scene = new KitTestScene();
        var (_, text, resources) = MakeCounter(scene, 7);
        resources.OverrideValue(other, 9000);
        Assert.Equal(new[] { "x7" }, Ui.Watch(scene, text, 0.2f));
    }

    /// <summary>
    /// Builds its widget by hand because the divisor has to be 0 before activation. With no prefix
    /// assigned the text is the bare number, and it goes from 0 to 40 in one step.
    /// </summary>
    [Fact]
    public void Divisor_below_one_counts_like_one()
    {
        using var scene = new KitTestScene();
        var resources = ResourcesManager.Instance;
        resources.OverrideValue("gems", 0);
        var text = Ui.MakeText("Gems");
        text.sceneObject.SetActive(false);
        var widget = text.sceneObject.AddComponent<ResourcesWidget>();
        widget.m_currentValue = text;
        widget.m_resource = "gems";
        widget.m_valueInterpSpeed = 0;
        text.sceneObject.SetActive(true);
        resources.OverrideValue("gems", 40);
        Assert.Equal(new[] { "0", "40" }, Ui.Watch(scene, text, 0.2f));
        Assert.Empty(scene.Errors);
    }
}

public class ScoreWidgetTests
{
    /// <summary>
    /// Keeps the panel's parts together so that a test can check texts and tags after the widget
    /// has changed them.
    /// </summary>
    private sealed class Board
    {
        public ScoreWidget widget = null!;
        public Text score = null!, best = null!, session = null!;
        public SceneObject bestTag = null!, dailyTag = null!, hideOnBest = null!, hideOnSessionBest = null!;
    }

    // The score manager with a game in progress and the two records as given.
    private static ScoreManager Scores(int score, int best, int session)
    {
        // The session best is made by committing a score, which can also raise the stored best.
        // The wanted best is therefore written afterwards, and the running score is set last
        // because a commit resets it to 0.
        var manager = ScoreManager.Instance;
        manager.SetScore(session);
        manager.UpdateScores();
        SettingsStore.SetInt(ScoreManager.BEST_SCORE + ScoreManager.DEFAULT, best);
        // Switching away and back reads the stored best again and keeps the run's best.
        manager.ChangePlacement("elsewhere");
        manager.ChangePlacement(ScoreManager.DEFAULT);
        manager.SetScore(score);
        Assert.Equal((score, best, session), (manager.Score, manager.BestScore, manager.BestSessionScore));
        return manager;
    }

    /// <summary>
    /// Builds a panel with every field of the widget filled. The tags and the objects to hide all
    /// start active, so a test that finds one inactive knows the widget switched it off. Call
    /// Scores first: a game-over panel reads and commits what the manager holds.
    /// </summary>
    private static Board MakeBoard(ScoreWidget.TYPE where, bool useUpdated = false)
    {
        var b = new Board();
        var root = new SceneObject("Score panel", null, ui: true);
        root.SetActive(false);
        b.score = Ui.MakeText("Score", root.transform);
        b.best = Ui.MakeText("Best", root.transform);
        b.session = Ui.MakeText("Session best", root.transform);
        b.bestTag = new SceneObject("New best", root.transform);
        b.dailyTag = new SceneObject("Daily best", root.transform);
        b.hideOnBest = new SceneObject("Try again", root.transform);
        b.hideOnSessionBest = new SceneObject("Keep going", root.transform);
        b.widget = root.AddComponent<ScoreWidget>();
        b.widget.m_where = where;
        b.widget.m_score = b.score;
        b.widget.m_bestScore = b.best;
        b.widget.m_sessionBestScore = b.session;
        b.widget.m_suffix = "pts";
        b.widget.m_useUpdatedRecords = useUpdated;
        b.widget.m_bestTag = b.bestTag;
        b.widget.m_dailyBestTag = b.dailyTag;
        b.widget.m_toDisableOnBest = new[] { b.hideOnBest };
        b.widget.m_toDisableOnSessionBest = new[] { b.hideOnSessionBest };
        root.SetActive(true);
        return b;
    }

    /// <summary>
    /// A record must be strictly higher than the old value. A new best of 120 over 100 shows only
    /// the best tag, although it beats the session's 110 too, and hides both sets of objects. A
    /// score of 105 against 200 and 100 shows the daily tag and hides only the session set.
    /// </summary>
    [Theory]
    [InlineData("a new best", 120, 100, 110, true, false, false, false)]
    [InlineData("a session best only", 105, 200, 100, false, true, true, false)]
    [InlineData("no record", 50, 200, 100, false, false, true, true)]
    [InlineData("equal to the best is no record", 100, 100, 100, false, false, true, true)]
    public void Game_over_marks_records_and_shows_the_values_before_the_commit(string because, int score, int best, int session,
        bool bestTag, bool dailyTag, bool hideOnBestShown, bool hideOnSessionShown)
    {
        _ = because;
        // The results must be the same with and without m_useUpdatedRecords, so each pass gets a
        // scene and scores of its own; the first commit would otherwise spoil the second pass.
        foreach (bool useUpdated in new[] { false, true })
        {
            using var scene = new KitTestScene();
            var manager = Scores(score, best, session);
            var b = MakeBoard(ScoreWidget.TYPE.GAMEOVER, useUpdated);
            scene.Host.Frame();
            Assert.Equal(bestTag, b.bestTag.activeSelf);
            Assert.Equal(dailyTag, b.dailyTag.activeSelf);
            Assert.Equal(hideOnBestShown, b.hideOnBest.activeSelf);
            Assert.Equal(hideOnSessionShown, b.hideOnSessionBest.activeSelf);
            Assert.Equal($"{score}pts", b.score.text);
            Assert.Equal($"{best}pts", b.best.text);
            Assert.Equal($"{session}pts", b.session.text);
            // The score was committed once.
            Assert.Equal((0, Math.Max(score, best), Math.Max(score, session)), (manager.Score, manager.BestScore, manager.BestSessionScore));
        }
    }

    /// <summary>
    /// The framework scene supplies the audio manager, so it has to be active before the panel is
    /// shown. With a best of 100, a score of 120 starts the NewRecord clip on the effects channel
    /// and 90 leaves the channel silent.
    /// </summary>
    [Theory]
    [InlineData(120, true)]
    [InlineData(90, false)]
    public void A_new_best_plays_the_record_sound(int score, bool sounds)
    {
        using var scene = new KitTestScene();
        Chiselwork.Game.Content.FrameworkScene.Build().sceneObject.SetActive(true);
        var audio = ZVCore.Bootstrap.Instance!.AudioManager!;
        var sfx = audio.GetAudioSourceForChannel(ZVAudio.AudioManager.CHANNEL_SFX)!;
        Scores(score, 100, 100);
        MakeBoard(ScoreWidget.TYPE.GAMEOVER);
        scene.Host.Frame();
        Assert.Equal(sounds, sfx.isPlaying);
        if (sounds) Assert.Same(audio.AudioSoundList!.NewRecord.audioClip, sfx.clip);
    }

    /// <summary>
    /// The first showing commits 120 and resets the score to 0. Activating the panel again
    /// refreshes it without a frame, and 0 against a best of 120 is no record, so the tag goes off.
    /// </summary>
    [Fact]
    public void Showing_the_game_over_panel_again_runs_on_the_updated_records()
    {
        using var scene = new KitTestScene();
        Scores(120, 100, 110);
        var b = MakeBoard(ScoreWidget.TYPE.GAMEOVER);
        scene.Host.Frame();
        Assert.True(b.bestTag.activeSelf);
        b.widget.sceneObject.SetActive(false);
        b.widget.sceneObject.SetActive(true);
        Assert.Equal("0pts", b.score.text);
        Assert.Equal("120pts", b.best.text);
        Assert.False(b.bestTag.activeSelf);
    }

    /// <summary>
    /// The running score of 30 is already 0 once both panels are up. After that a score change
    /// reaches the GAME panel alone, while START keeps "0pts". A placement change refreshes both:
    /// "hard" has a stored best of 300 and no session best yet, and the default placement keeps its
    /// 90.
    /// </summary>
    [Fact]
    public void Game_role_follows_the_score_and_every_role_follows_placement_changes()
    {
        using var scene = new KitTestScene();
        var manager = Scores(30, 90, 40);
        var game = MakeBoard(ScoreWidget.TYPE.GAME);
        var start = MakeBoard(ScoreWidget.TYPE.START);
        scene.Host.Frame();
        Assert.Equal("0pts", game.score.text);
        Assert.Equal("90pts", game.best.text);
        Assert.Equal("40pts", start.session.text);

        manager.SetScore(55);
        Assert.Equal("55pts", game.score.text);
        Assert.Equal("0pts", start.score.text);

        SettingsStore.SetInt(ScoreManager.BEST_SCORE + "hard", 300);
        manager.ChangePlacement("hard");
        Assert.Equal("300pts", start.best.text);
        Assert.Equal("0pts", game.session.text);
        Assert.Equal("0pts", game.score.text);
        Assert.Equal(90, manager.GetBestScore(ScoreManager.DEFAULT));
    }

    /// <summary>
    /// The widget has no references at all, yet the commit must still happen: the best rises from 0
    /// to 5 and no error is logged.
    /// </summary>
    [Fact]
    public void Missing_texts_and_tags_are_skipped()
    {
        using var scene = new KitTestScene();
        Scores(5, 0, 0);
        var widget = new SceneObject("Bare score").AddComponent<ScoreWidget>();
        widget.m_where = ScoreWidget.TYPE.GAMEOVER;
        scene.Host.Frame();
        Assert.Empty(scene.Errors);
        Assert.Equal(5, ScoreManager.Instance.BestScore);
    }
}
