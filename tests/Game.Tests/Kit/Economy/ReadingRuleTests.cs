/*
 * Checks how stored and computed values read at their edges: nulls, padded numbers, best scores,
 * benefit texts and a counter without its resource. Each test writes raw values through the stores
 * or managers on a fresh host, then reads them back through the call a game would use.
 */
using System.Globalization;
using Chiselwork.Engine;
using Chiselwork.Game.Tests.Kit;
using ZVCore;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit.Economy;

// How saved values, best scores, benefit texts and resource counters read at their edges.
public class ReadingRuleTests : IDisposable
{
    private readonly EngineHost _host = KitHost.Boot();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_stored_none_reads_as_the_callers_default_and_as_an_empty_list()
    {
        var core = Orvanta.Instance.Core!;
        // A null is written on purpose. Reading it as a string gives the caller's default, and
        // reading it as a list gives an empty list, so callers can loop without a null check.
        core.SetString("current_cosmetic", null);
        Assert.Equal("A", core.GetString("current_cosmetic", "A"));
        core.SetString("unlocked_items", null);
        Assert.Empty(core.GetList<string>("unlocked_items"));
    }

    [Theory]
    [InlineData("padded", " 42 ", 42L)]
    [InlineData("a tab before a sign", "\t-9", -9L)]
    [InlineData("a space inside", "4 2", 0L)]
    [InlineData("digit groups", "1,000", 0L)]
    public void Long_text_with_white_space_around_it_reads_as_its_number(string because, string text, long expected)
    {
        // Both stores must parse alike. The default of 7 appears in no row: text that is present
        // but unreadable gives 0, so the default is not used for it.
        Zorvex.SetString("simple_bank_money", text);
        Assert.True(expected == Zorvex.GetLong("simple_bank_money", 7), because);
        SettingsStore.SetString("kit_long", text);
        Assert.True(expected == SettingsStoreExtension.GetLong("kit_long", 7), because);
    }

    [Theory]
    [InlineData("no placement", null, 300)]
    [InlineData("empty text is no placement", "", 300)]
    [InlineData("the current placement", ScoreManager.DEFAULT, 300)]
    [InlineData("another placement reads the store", "daily", 40)]
    public void The_best_score_of_a_placement(string because, string? placement, int expected)
    {
        SettingsStore.SetInt(ScoreManager.BEST_SCORE + "daily", 40);
        // The 999 under the bare key is a decoy. Three rows expect 300, the score set below and
        // passed through UpdateScores; only "daily" reads its stored 40.
        SettingsStore.SetInt(ScoreManager.BEST_SCORE, 999);
        var scores = ScoreManager.Instance;
        scores.SetScore(300);
        scores.UpdateScores();
        Assert.True(expected == scores.GetBestScore(placement), because);
    }

    /// <summary>
    /// The benefit is initial + step * level: 0.1 + 0.2 * 3 is shown as 0.7 and 0.1 + 0.2 * 4 as
    /// 0.9000000. Seven decimals would expose any single-precision remainder.
    /// </summary>
    [Theory]
    [InlineData("a float sum", 0.1f, 0.2f, 3, "{0}s", "0.7s")]
    [InlineData("a whole benefit", 1f, 0.5f, 1, "{0}s", "1.5s")]
    [InlineData("a format of its own", 0.1f, 0.2f, 4, "{0:0.0000000} x", "0.9000000 x")]
    public void The_benefit_text_shows_the_benefit_without_float_noise(string because, float initial, float step, int level, string format, string expected)
    {
        var data = new UpgradeData
        {
            m_benefitFormat = format,
            m_cost = new UpgradeCost { initialValue = 1 },
            m_value = new UpgradeValue { initialValue = initial, increaseValue = step },
            m_levelCap = new UpgradeLevelCap(),
        };
        var culture = CultureInfo.CurrentCulture;
        // The expected texts use a dot as decimal separator, so the culture is pinned for the call
        // and put back even if the assertion throws.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.True(expected == data.GetValueFormatted(level), because + ": " + data.GetValueFormatted(level)); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void A_resources_counter_for_an_unregistered_resource_keeps_its_text_and_does_not_count()
    {
        var log = TestHost.CaptureLog();
        var text = Ui.MakeText("Gems");
        text.text = "- gems";
        // The widget is added and given its resource name while inactive, so that its start on
        // activation looks for "gems" and logs the error.
        text.sceneObject.SetActive(false);
        var widget = text.sceneObject.AddComponent<ResourcesWidget>();
        widget.m_currentValue = text;
        widget.m_resource = "gems";
        text.sceneObject.SetActive(true);
        // Half a second gives a running count time to show itself; the text must still be
        // untouched.
        _host.RunSeconds(0.5f);
        Assert.Equal("- gems", text.text);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("'gems'"));

        // Registered later, its amount shows at once.
        ResourcesManager.Instance.OverrideValue("gems", 1234);
        // No frame runs after OverrideValue, so the text must change within that call. The
        // expected text uses the same culture as the widget, which keeps the test independent of
        // the machine's locale.
        Assert.Equal(1234L.ToString("n0", CultureInfo.CurrentCulture), text.text);
    }
}
