/*
 * Runs the economy kit on a booted engine host and checks what a player or a save would see: popup
 * texts, event order, stored keys and animation states. The test framework builds a new instance
 * for each case, so each one starts with its own host from KitHost.Boot and ends in Dispose. The
 * helpers Experience, Cosmetics and KeyCell assemble the components under test. The tests then
 * call the managers directly, move time on with frames of the host, and read results back through
 * SettingsStore, Zorvex or the Orvanta core. Many of the managers are reached through static
 * instances and events, so set-up order matters.
 */
using Chiselwork.Engine;
using ZVAudio;
using ZVCore;
using ZVCore.UI;
using ZVCore.Utils;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit.Economy;

// Main-path rules of the economy kit that a player or a save would see: texts, event order, saved values.
public class KitRuleTests : IDisposable
{
    private readonly EngineHost _host = KitHost.Boot();
    public void Dispose()
    {
        // The clock is static and would outlive this instance, so it is reset before the host goes
        // and cannot carry over into the next case.
        TimeUtils.SetClock(null);
        _host.Dispose();
    }

    [Fact]
    public void The_offline_popup_shows_the_amount_with_its_symbol_and_grouped_digits()
    {
        long now = TimeUtils.GetEpochTimeSeconds();
        // Dates the leaving stamp 61 seconds back, so the kit sees an absence of just over a
        // minute. The expected text shows that this pays the level 0 value of 1234 once.
        Zorvex.SetInt("while_away_time_stamp", (int)(now - 61));
        var upgrades = UpgradeManager.Instance!;
        upgrades.RegisterOfflineEarnings("idle", new UpgradeData
        {
            m_cost = new UpgradeCost { initialValue = 1 },
            m_value = new UpgradeValue { initialValue = 1234f },
            m_levelCap = new UpgradeLevelCap(),
        }, 0);
        // The stamp and the registered upgrade must both be in place before this call. No frame
        // runs between it and the lookup, so the popup has to exist by the time Configure returns.
        upgrades.Configure(false);
        var popup = EngineObject.FindFirstObjectByType<OfflineEarningsPopUp>()!;
        Assert.Equal("$1,234", popup.m_amountUI!.text);
    }

    /// <summary>
    /// Builds a manager whose level table pairs each threshold with the reward 10 * i + 5, so three
    /// thresholds carry the rewards 5, 15 and 25. The different rewards let a test tell which entry
    /// was paid out.
    /// </summary>
    private static ExperienceManager Experience(bool accumulative, bool saved, params int[] thresholds)
    {
        var so = new SceneObject("Experience");
        // The object stays inactive until both components have their fields, so that whatever runs
        // on activation finds the finished level table and the save flag.
        so.SetActive(false);
        var xp = so.AddComponent<Experience>();
        xp.m_xpData = new ExpData { levelData = thresholds.Select((t, i) => new ExpData.LevelData(t, 10 * i + 5)).ToArray() };
        xp.m_accumulativeXP = accumulative;
        so.AddComponent<ExperienceManager>().m_saveBetweenBoots = saved;
        so.SetActive(true);
        return ExperienceManager.Instance;
    }

    [Fact]
    public void A_level_up_is_announced_with_the_new_level_and_its_reward_before_the_progress_and_both_are_saved()
    {
        var manager = Experience(accumulative: true, saved: true, 100, 250, 500);
        var order = new List<string>();
        // Both handlers read the store at the moment the event fires, with -1 standing for a key
        // not yet written. The recorded strings therefore show the order of events and also what
        // was already saved at each one.
        ExperienceManager.LevelUp += (level, reward) =>
            order.Add($"level up {level} reward {reward}, saved level {SettingsStore.GetInt("current_level", -1)}");
        ExperienceManager.XPChanged += fraction =>
            order.Add($"xp {fraction:0.0000}, saved level {SettingsStore.GetInt("current_level", -1)} xp {SettingsStore.GetInt("current_xp", -1)}");
        manager.GiveXP(120);
        manager.GiveXP(10);
        // 120 passes the threshold of 100, giving level 1 and the reward of entry 1, which is 15.
        // Progress is measured from 100 to 250, so it is 20 / 150, then 30 / 150 after ten more.
        // The level is stored between the two events, while the experience is stored only after
        // XPChanged: the second call still sees 120 although the total is already 130.
        Assert.Equal(new[]
        {
            "level up 1 reward 15, saved level -1",
            $"xp {20f / 150f:0.0000}, saved level 1 xp -1",
            $"xp {30f / 150f:0.0000}, saved level 1 xp 120",
        }, order);
        Assert.Equal(1, SettingsStore.GetInt("current_level", -1));
        Assert.Equal(130, SettingsStore.GetInt("current_xp", -1));
    }

    [Fact]
    public void Experience_that_is_not_kept_between_starts_writes_nothing()
    {
        // The same 120 points as above pass the first threshold of 100, so a level-up is due here
        // too, and still neither key may appear in the store.
        var manager = Experience(accumulative: true, saved: false, 100, 250);
        manager.GiveXP(120);
        Assert.False(SettingsStore.HasKey("current_level"));
        Assert.False(SettingsStore.HasKey("current_xp"));
    }

    /// <summary>
    /// Builds a manager from the given ids, of which the first becomes the default. The tests rely
    /// on that one being unlocked and equipped once the frame has run, as when "A" shows up in the
    /// unlocked list without being unlocked by hand.
    /// </summary>
    private CosmeticManager Cosmetics(params string[] ids)
    {
        var so = new SceneObject("cosmetics");
        so.SetActive(false);
        var m = so.AddComponent<CosmeticManager>();
        m.m_cosmetics = ids.Select(id => new CosmeticData { clientID = id, localKey = "Item " + id }).ToList();
        m.m_defaultCosmetic = m.m_cosmetics[0];
        so.SetActive(true);
        _host.Frame();
        return m;
    }

    [Fact]
    public void Removing_an_unlock_saves_the_shorter_list_and_leaves_the_equipped_item()
    {
        var m = Cosmetics("A", "B", "C");
        // The flag decides whether the unlocked item is also equipped: B is unlocked and put on, C
        // is only unlocked. That makes B both the current item and the one removed next, which is
        // the case of interest.
        m.UnlockItemWithClientID("B", true);
        m.UnlockItemWithClientID("C", false);
        m.Unlocks.RemoveUnlock("B");
        Assert.Equal(new[] { "A", "C" }, m.Unlocks.GetUnlockedItems());
        Assert.Equal(new[] { "A", "C" }, Orvanta.Instance.Core!.GetList<string>("unlocked_items"));
        Assert.Equal("B", m.GetClientIDOfCurrentCosmetic());
        Assert.Equal("B", Orvanta.Instance.Core!.GetString("current_cosmetic", ""));
        // An id that was never unlocked leaves the list as it is.
        m.Unlocks.RemoveUnlock("Z");
        Assert.Equal(new[] { "A", "C" }, m.Unlocks.GetUnlockedItems());
    }

    [Fact]
    public void Equipping_a_locked_item_is_ignored_without_a_message()
    {
        var m = Cosmetics("A", "B");
        // Log capture and the event counter start only after set-up, so nothing that happens while
        // the default item is put on can count against the equip call.
        var log = TestHost.CaptureLog();
        int equipped = 0;
        UnlockManager.CosmeticEquipped += _ => equipped++;
        m.EquipCosmetic("B");
        Assert.Equal("A", m.GetClientIDOfCurrentCosmetic());
        Assert.Equal("A", Orvanta.Instance.Core!.GetString("current_cosmetic", ""));
        Assert.Equal(0, equipped);
        Assert.DoesNotContain(log, l => l.level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("award on close", true)]
    [InlineData("no award", false)]
    public void Closing_the_unlock_popup_by_its_button_awards_as_configured_and_skips_the_callback(string because, bool award)
    {
        var m = Cosmetics("A", "B");
        int callbacks = 0;
        var popup = PopUpBase.ShowPopup<PopUpCosmeticUnlock>(PopUpCosmeticUnlock.PREFAB_NAME, null)!;
        // With autoClose off the popup waits for its button, so the close under test is the one
        // made by the press. The item offered is B, at index 1, because A is already owned as the
        // default.
        popup.Config(m.m_cosmetics[1], () => callbacks++, autoClose: false, awardOnClose: award);
        popup.OnCloseButtonPressed();
        // Closing takes time, and the popup must be gone by the end of these 2.5 seconds. The
        // award is read after that, so it may come at any point during the close.
        _host.RunSeconds(2.5f);
        Assert.False(popup.IsAlive, because);
        Assert.Equal(0, callbacks);
        Assert.Equal(award, m.HasUnlockedCosmetic("B"));
        Assert.Equal(award ? "B" : "A", m.GetClientIDOfCurrentCosmetic());
    }

    /// <summary>
    /// Builds a key cell with an animator that knows the three key states. Each state is added
    /// twice, to the controller with a clip and to the UIAnimator by name, since the cell plays its
    /// states through the latter.
    /// </summary>
    private static PrizeBoxKeyCell KeyCell()
    {
        var ctrl = new AnimatorController("key");
        ctrl.AddState("Idle");
        foreach (var state in new[] { PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYAWARDED, PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYLOCKED, PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYUNLOCKED })
        {
            var clip = new AnimationClip(state);
            // The last key at 0.5 sets the clip length to half a second, and the timing in the
            // awarded key test depends on it.
            clip.SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 0.5f, 1.2f));
            ctrl.AddState(state, clip);
        }
        var so = new SceneObject("Key cell");
        so.AddComponent<Animator>().runtimeAnimatorController = ctrl;
        var ui = so.AddComponent<UIAnimator>();
        ui.AddState(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYAWARDED);
        ui.AddState(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYLOCKED);
        ui.AddState(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYUNLOCKED);
        var cell = so.AddComponent<PrizeBoxKeyCell>();
        cell.m_anim = ui;
        return cell;
    }

    [Fact]
    public void An_awarded_key_plays_its_animation_then_its_chime_then_calls_back()
    {
        var cell = KeyCell();
        _host.Frame();
        var effects = Bootstrap.Instance!.AudioManager!.GetAudioSourceForChannel(ProjectAudioChannels.CHANNEL_MAIN)!;
        bool chimeAtCallback = false;
        int calls = 0;
        // The callback itself notes whether the effects channel is playing, which proves that the
        // chime had started before the callback ran and not merely in the same stretch of time.
        cell.PlayRewardedAnim(() => { calls++; chimeAtCallback = effects.isPlaying; });
        // 0.3 seconds is still inside the 0.5 second clip, so neither chime nor callback is due.
        // The further 0.4 brings the total to 0.7, past its end.
        _host.RunSeconds(0.3f);
        Assert.Equal(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYAWARDED, cell.m_anim!.GetCurrentAnim());
        Assert.Equal(0, calls);
        Assert.False(effects.isPlaying);
        _host.RunSeconds(0.4f);
        Assert.Equal(1, calls);
        Assert.True(chimeAtCallback);
    }

    [Theory]
    [InlineData(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYLOCKED)]
    [InlineData(PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYUNLOCKED)]
    public void A_key_cell_shows_locked_and_unlocked_and_hides_when_used(string state)
    {
        var cell = KeyCell();
        _host.Frame();
        if (state == PrizeBoxKeyCell.ANIM_PRIZECHEST_KEYLOCKED) cell.PlayLockedAnim();
        else cell.PlayUnlockedAnim();
        // The animator reports a requested state only after it has stepped, so two frames pass
        // before the state is read.
        _host.RunFrames(2);
        Assert.Equal(state, cell.m_anim!.GetCurrentAnim());
        // Using a key deactivates the cell's object and does not destroy it, which is why ShowKey
        // can bring the same cell back.
        cell.UseKey();
        Assert.False(cell.sceneObject.activeSelf);
        cell.ShowKey();
        Assert.True(cell.sceneObject.activeSelf);
    }

    /// <summary>
    /// An accessor whose UseBuckets override sends its index to Zorvex rather than to a plain
    /// SettingsStore key. The sub key is static because the accessor is reached through Instance,
    /// which leaves no place to pass it in.
    /// </summary>
    public sealed class PrizeBoxIndex : Accessor<PrizeBoxIndex, string>
    {
        public static string SubKey = "";
        protected override string SetIndexSaveKey() => "prize_box_current_index";
        protected override string SetIndexSaveSubKey() => SubKey;
        protected override bool UseBuckets() => true;
    }

    [Theory]
    [InlineData("no sub key", "")]
    [InlineData("a sub key", "_gold")]
    public void An_accessor_on_the_buckets_keeps_its_index_in_the_save_store(string because, string subKey)
    {
        // Set before Instance is touched, so that the list and the index are handled under this
        // case's sub key from the start.
        PrizeBoxIndex.SubKey = subKey;
        var index = PrizeBoxIndex.Instance;
        index.SetList(new[] { "bronze", "silver", "gold" });
        index.IncrementIndex(2);
        // The index starts at 0 and moves by 2, which points at "gold". A sub key of no length is
        // looked up as null, meaning the entry without a sub key.
        Assert.True(2 == Zorvex.GetInt("prize_box_current_index", -1, subKey.Length == 0 ? null : subKey), because);
        Assert.False(SettingsStore.HasKey("prize_box_current_index" + subKey), because);
        Assert.Equal("gold", index.GetCurrent());
        // It reaches storage with the game's bucket.
        Zorvex.Save();
        Assert.True(SettingsStore.HasKey("BUCKET_GAMEPLAYSUBMODULE"), because);
    }
}
