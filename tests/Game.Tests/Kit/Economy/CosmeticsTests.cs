/*
 * Tests which cosmetics are unlocked and equipped, how cycling moves among them, and the popup
 * that awards one. A CosmeticManager needs its catalogue and default before its object becomes
 * active, and one frame afterwards for start-up to load or create the saved state. Tests then act
 * through the manager and check its answers, the UnlockManager events or the values saved through
 * Orvanta.
 */
using Chiselwork.Engine;
using ZVCore;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit.Economy;

public class CosmeticsTests : IDisposable
{
    private readonly EngineHost _host = KitHost.Boot();
    public void Dispose() => _host.Dispose();

    private static CosmeticData Item(string id) => new() { clientID = id, localKey = "Item " + id };

    /// <summary>
    /// The first id becomes the default, so at least one is needed. Anything a test wants to find
    /// as saved state must be stored before this call.
    /// </summary>
    private CosmeticManager MakeManager(params string[] ids)
    {
        var so = new SceneObject("cosmetics");
        so.SetActive(false);
        var m = so.AddComponent<CosmeticManager>();
        m.m_cosmetics = ids.Select(Item).ToList();
        m.m_defaultCosmetic = m.m_cosmetics[0];
        so.SetActive(true);
        _host.Frame(); // Start configures the unlock system
        return m;
    }

    /// <summary>
    /// With nothing saved, the default is written to both the unlocked list and the current item,
    /// so the next start finds a complete state.
    /// </summary>
    [Fact]
    public void First_start_unlocks_and_equips_the_default_and_saves_both()
    {
        var m = MakeManager("A", "B", "C");
        Assert.Equal("A", m.GetClientIDOfCurrentCosmetic());
        Assert.Equal(1, m.NumberOfUnlocks());
        Assert.Equal(new[] { "A" }, Orvanta.Instance.Core!.GetList<string>("unlocked_items"));
        Assert.Equal("A", Orvanta.Instance.Core!.GetString("current_cosmetic", ""));
    }

    /// <summary>
    /// The handlers are added after start-up, so the default's own unlock stays out of the list.
    /// The second, identical call must add neither an event nor a second "B".
    /// </summary>
    [Fact]
    public void Unlock_with_equip_raises_equipped_before_unlocked_and_a_repeat_raises_nothing()
    {
        var m = MakeManager("A", "B", "C");
        var events = new List<string>();
        UnlockManager.CosmeticEquipped += id => events.Add("equipped " + id);
        UnlockManager.CosmeticUnlocked += id => events.Add("unlocked " + id);
        m.UnlockItemWithClientID("B", true);
        m.UnlockItemWithClientID("B", true);
        Assert.Equal(new[] { "equipped B", "unlocked B" }, events);
        Assert.Equal(new[] { "A", "B" }, m.Unlocks.GetUnlockedItems());
    }

    /// <summary>
    /// The log text is compared exactly, including the two spaces after the id.
    /// </summary>
    [Fact]
    public void An_id_outside_the_catalogue_is_logged_and_changes_nothing()
    {
        var m = MakeManager("A", "B");
        var log = TestHost.CaptureLog();
        m.UnlockItemWithClientID("Z", true);
        Assert.Contains(log, l => l.text == "Z  is not a valid unlock id");
        Assert.Equal(1, m.NumberOfUnlocks());
    }

    /// <summary>
    /// "B" stays locked, so the cycle holds only A and C. Forwards from C wraps to A, backwards
    /// from A wraps to C, and the next item after C is A again.
    /// </summary>
    [Fact]
    public void Cycling_wraps_among_the_unlocked_items_in_catalogue_order()
    {
        var m = MakeManager("A", "B", "C");
        m.UnlockItemWithClientID("C", true);
        m.CycleForwardsThroughCosmetics();
        Assert.Equal("A", m.GetClientIDOfCurrentCosmetic());
        m.CycleBackwardThroughCosmetics();
        Assert.Equal("C", m.GetClientIDOfCurrentCosmetic());
        Assert.Equal("A", m.GetNextCosmetic()!.clientID);
    }

    /// <summary>
    /// Three ids are saved but the catalogue knows two of them. Wrapping by the saved count would
    /// step past the end from B; the cycle must go from B to A and back to B.
    /// </summary>
    [Fact]
    public void A_saved_id_missing_from_the_catalogue_does_not_push_cycling_past_the_list()
    {
        Orvanta.Instance.Core!.SetList("unlocked_items", new List<string> { "A", "gone", "B" });
        Orvanta.Instance.Core!.SetString("current_cosmetic", "B");
        var m = MakeManager("A", "B");
        m.CycleForwardsThroughCosmetics();
        Assert.Equal("A", m.GetClientIDOfCurrentCosmetic());
        m.CycleBackwardThroughCosmetics();
        Assert.Equal("B", m.GetClientIDOfCurrentCosmetic());
    }

    /// <summary>
    /// The default is left out, so three items give 2, but a catalogue holding nothing else still
    /// reports 1 and not 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    public void Number_of_cosmetics_counts_the_catalogue_less_the_default(int size, int expected)
    {
        var m = MakeManager(Enumerable.Range(0, size).Select(i => "id" + i).ToArray());
        Assert.Equal(expected, m.NumberOfCosmetics());
    }
}

public class CosmeticUnlockPopupTests : IDisposable
{
    private readonly EngineHost _host = KitHost.Boot();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Checks just before and just after the two-second mark: at 1.9 s nothing has happened, at 2.1
    /// s the item is equipped and the callback has run, in that order. The popup is then still
    /// alive and playing its outro, and it is gone a second later. The back button is refused
    /// throughout the wait, since the popup closes itself.
    /// </summary>
    [Fact]
    public void The_auto_closing_popup_awards_after_two_seconds_then_calls_back_then_plays_its_outro()
    {
        var so = new SceneObject("cosmetics");
        so.SetActive(false);
        var m = so.AddComponent<CosmeticManager>();
        m.m_cosmetics = new List<CosmeticData> { new() { clientID = "A" }, new() { clientID = "B", localKey = "Blue hat" } };
        m.m_defaultCosmetic = m.m_cosmetics[0];
        so.SetActive(true);
        _host.Frame();

        var order = new List<string>();
        UnlockManager.CosmeticEquipped += id => order.Add("equipped " + id);
        var popup = ZVCore.UI.PopUpBase.ShowPopup<PopUpCosmeticUnlock>(PopUpCosmeticUnlock.PREFAB_NAME, null)!;
        popup.Config(m.m_cosmetics[1], () => order.Add("callback"), autoClose: true, awardOnClose: true);
        Assert.Equal("Blue hat", popup.m_displayName!.text);
        Assert.False(popup.AllowHardBackButtonPress());
        _host.RunSeconds(1.9f);
        Assert.Empty(order);
        _host.RunSeconds(0.2f);
        Assert.Equal(new[] { "equipped B", "callback" }, order);
        Assert.Equal("B", m.GetClientIDOfCurrentCosmetic());
        Assert.Equal(ZVCore.UI.PopUpBase.ANIM_OUTRO, popup.GetComponent<ZVCore.UI.UIAnimator>()!.GetCurrentAnim());
        _host.RunSeconds(1f);
        Assert.False(popup.IsAlive);
    }
}
