/*
 * Checks the upgrade button's animation states, purchase sound, cost format and its behaviour when
 * no upgrade matches its name. Each test registers an upgrade and usually sets a balance, then
 * spawns a button from the kit's template and reads its texts, its animator and the save. Spawn
 * ends with Settle, because the animator shows a requested state only after it has stepped. The
 * bank and the upgrade manager are shared instances, so they are prepared before the button
 * starts.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVAudio;
using ZVCore;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit.Economy;

// The button's looks, its purchase sound and cost format, and a button bound to a name that no
// upgrade has, read from what a player sees and what the save holds.
public class UpgradeButtonStateTests : IDisposable
{
    private readonly EngineHost _host = KitHost.Boot();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cost increase is 0, so the price stays the same at every level and the tests can reason
    /// with one number. A visibleCap of 0 means no cap.
    /// </summary>
    private static UpgradeData Data(long cost, int visibleCap = 0) => new()
    {
        m_name = "Chisel speed",
        m_cost = new UpgradeCost { initialValue = cost, increaseValue = 0f, attemptsWhilstAvailableBeforeUpgradeHint = 2 },
        m_value = new UpgradeValue { initialValue = 1f, increaseValue = 0.5f },
        m_levelCap = new UpgradeLevelCap { isCapped = visibleCap > 0, maxLevel = visibleCap },
    };

    /// <summary>
    /// The upgrade name and the cost format are set before the button is activated, so its first
    /// refresh already uses them.
    /// </summary>
    private UpgradeButton Spawn(string type, string? costFormat = null)
    {
        var template = Resources.Load<SceneObject>(KitTemplates.UPGRADE_BUTTON_PATH)!;
        var b = EngineObject.Instantiate(template, EngineObject.FindFirstObjectByType<Canvas>()!.transform)!.GetComponent<UpgradeButton>()!;
        b.m_type = type;
        b.m_costValueFormat = costFormat;
        b.sceneObject.SetActive(true);
        Settle();
        return b;
    }

    // A requested look is the animator's current state after its next step and the animator's
    // after the one that follows.
    private void Settle()
    {
        _host.Frame();
        _host.Frame();
    }

    private static SoundSource Channel(int channel) => Bootstrap.Instance!.AudioManager!.GetAudioSourceForChannel(channel)!;

    [Fact]
    public void A_button_bound_to_an_unknown_name_stays_as_laid_out_and_buys_nothing()
    {
        // Capture has to begin before the button is spawned or pressed, so that the error naming
        // the unknown upgrade is caught whenever it is logged.
        var log = TestHost.CaptureLog();
        // A valid upgrade that the balance could easily pay for is registered as well. It shows
        // that the unbound button does not fall back to another upgrade: the level of "speed" must
        // stay 0.
        UpgradeManager.Instance!.Register("speed", Data(10), 0);
        SimpleBank.Instance!.OverrideMoney(500);
        int moneyEvents = 0;
        // Subscribed after the balance is set, so the count covers only what the button does.
        SimpleBank.MoneyValueChanged += _ => moneyEvents++;
        var b = Spawn("no such upgrade");

        // These are the texts of the template itself; a button that finds no upgrade leaves them
        // alone.
        Assert.Equal("Upgrade", b.m_name!.text);
        Assert.Equal("Level 1", b.m_level!.text);
        Assert.Equal("$0", b.m_cost!.text);
        Assert.Equal("", b.m_value!.text);

        b.OnPressed();
        _host.Frame();
        Assert.Equal(0, moneyEvents);
        Assert.Equal(500, SimpleBank.Instance!.Money);
        Assert.False(Channel(ProjectAudioChannels.CHANNEL_MAIN).isPlaying);
        Assert.Equal("Level 1", b.m_level!.text);
        Assert.Equal(0, UpgradeManager.Instance!.GetLevel("speed"));
        // The defaults -1 and false come back only if nothing else was stored under the unknown
        // name, so this checks that neither starting nor pressing the button left a trace in the
        // save.
        foreach (string key in new[] { "upgrade_afford_cost", "upgrade_unafford_cost" })
            Assert.Equal(-1, Zorvex.GetInt(key, -1, "no such upgrade"));
        Assert.False(Zorvex.GetBool("upgrade_purchased", false, "no such upgrade"));
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("no such upgrade"));
    }

    /// <summary>
    /// The cost is 100. A balance of exactly 100 is enough, 99 is one short, and at level 3 of 3
    /// the cap decides even though 1000 would pay for more.
    /// </summary>
    [Theory]
    [InlineData("affordable", 100, 0, 0, UpgradeButton.ANIM_DEFAULT, true)]
    [InlineData("too dear", 99, 0, 0, UpgradeButton.ANIM_DISABLED, false)]
    [InlineData("at a visible cap, rich enough", 1000, 3, 3, UpgradeButton.ANIM_MAX, false)]
    public void The_look_follows_the_balance_and_the_cap(string because, long money, int level, int cap, string look, bool interactable)
    {
        UpgradeManager.Instance!.Register("speed", Data(100, cap), level);
        SimpleBank.Instance!.OverrideMoney(money);
        var b = Spawn("speed");
        Assert.True(look == b.m_uiAnimator!.GetCurrentAnim(), because);
        Assert.True(interactable == b.m_button!.interactable, because);
    }

    [Fact]
    public void A_balance_change_moves_the_button_between_its_looks()
    {
        UpgradeManager.Instance!.Register("speed", Data(100), 0);
        SimpleBank.Instance!.OverrideMoney(50);
        var b = Spawn("speed");
        Assert.Equal(UpgradeButton.ANIM_DISABLED, b.m_uiAnimator!.GetCurrentAnim());
        // 50 + 50 meets the cost of 100 exactly. The added money is the only trigger here: nobody
        // presses or respawns the button.
        SimpleBank.Instance!.AddMoney(50);
        Settle();
        Assert.Equal(UpgradeButton.ANIM_DEFAULT, b.m_uiAnimator!.GetCurrentAnim());
        Assert.True(b.m_button!.interactable);
    }

    [Fact]
    public void The_press_animation_returns_to_the_look_of_the_balance()
    {
        UpgradeManager.Instance!.Register("speed", Data(100), 0);
        SimpleBank.Instance!.OverrideMoney(40);
        var b = Spawn("speed");
        b.PlayPressAnim();
        Settle();
        // Settle has run only two frames, so the press animation is still showing. The full second
        // below outlasts it, and the button returns to the disabled look because 40 is less than
        // 100, not to the default look.
        Assert.Equal(UpgradeButton.ANIM_PRESS, b.m_uiAnimator!.GetCurrentAnim());
        _host.RunSeconds(1f);
        Assert.Equal(UpgradeButton.ANIM_DISABLED, b.m_uiAnimator!.GetCurrentAnim());
    }

    [Fact]
    public void A_purchase_plays_the_upgrade_sound_once_on_the_effects_channel()
    {
        UpgradeManager.Instance!.Register("speed", Data(100), 0);
        SimpleBank.Instance!.OverrideMoney(150);
        var b = Spawn("speed");
        var effects = Channel(ProjectAudioChannels.CHANNEL_MAIN);
        // The channel must be silent first, or the check after the press would prove nothing. No
        // frame is run in between, so the sound starts within OnPressed.
        Assert.False(effects.isPlaying);
        b.OnPressed();
        Assert.True(effects.isPlaying);
        // A one-shot: the channel's own clip is not replaced and does not loop.
        Assert.Null(effects.clip);
        Assert.False(effects.loop);
    }

    /// <summary>
    /// The format covers only the number; the dollar sign is added outside it, as the row "0"
    /// giving "$1500" shows. Null and empty both fall back to grouped digits.
    /// </summary>
    [Theory]
    [InlineData("no format means grouped digits", null, "$1,500")]
    [InlineData("an empty format too", "", "$1,500")]
    [InlineData("a format of its own", "0", "$1500")]
    public void The_cost_text_uses_the_buttons_number_format(string because, string? format, string expected)
    {
        UpgradeManager.Instance!.Register("speed", Data(1500), 0);
        var b = Spawn("speed", format);
        Assert.True(expected == b.m_cost!.text, because + ": " + b.m_cost!.text);
    }
}
