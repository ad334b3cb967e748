/*
 * Checks upgrade prices, levels, caps and the pay-out for time spent away, on a booted engine host
 * with the clock frozen at Now. Manager, bank and popup read that one static clock, so the
 * constructor sets it and Dispose puts it back before the host goes. Away time is the gap between
 * the clock and a saved stamp; a test either writes the stamp itself before Configure or lets a
 * pause write it.
 */
using Chiselwork.Engine;
using ZVCore.Utils;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit.Economy;

public class UpgradeManagerTests : IDisposable
{
    private readonly EngineHost _host = KitHost.Boot();
    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The host field is initialised before this body runs, so the clock is replaced only after
    /// boot. With time standing still, stamps can be compared for equality.
    /// </summary>
    public UpgradeManagerTests() => TimeUtils.SetClock(() => Now);

    public void Dispose()
    {
        TimeUtils.SetClock(null);
        _host.Dispose();
    }

    private static UpgradeData Linear(long cost, float rate, UpgradeLevelCap? cap = null) => new()
    {
        m_name = "Idle income",
        m_cost = new UpgradeCost { initialValue = cost, increaseValue = 10f },
        m_value = new UpgradeValue { initialValue = rate, increaseValue = 1f },
        m_levelCap = cap ?? new UpgradeLevelCap(),
    };

    /// <summary>
    /// Whole minutes are multiplied by a whole rate: 7199 s is 119 minutes, 119 * 3 = 357; 10000 s
    /// is 166 minutes, held at 120, so 360; ten minutes at 2.5 pay 20, the rate counting as 2.
    /// Exactly 60 s shows nothing, nor does a stamp 500 s in the future.
    /// </summary>
    [Theory]
    [InlineData(60, 3f, false, 0)]
    [InlineData(61, 3f, true, 3)]
    [InlineData(7199, 3f, true, 357)]
    [InlineData(10000, 3f, true, 360)]
    [InlineData(600, 2.5f, true, 20)]
    [InlineData(-500, 3f, false, 0)]
    public void Offline_earnings_pay_whole_minutes_up_to_two_hours(int awaySeconds, float ratePerMinute, bool shows, int amount)
    {
        long now = TimeUtils.GetEpochTimeSeconds();
        Zorvex.SetInt("while_away_time_stamp", (int)(now - awaySeconds));
        var m = UpgradeManager.Instance!;
        m.RegisterOfflineEarnings("idle", Linear(100, ratePerMinute), 0);
        m.Configure(false);
        Assert.Equal(shows, OfflineEarningsPopUp.IsShowing());
        var popup = EngineObject.FindFirstObjectByType<OfflineEarningsPopUp>();
        Assert.Equal(shows, popup is not null);
        if (!shows) return;
        Assert.Equal(amount, popup!.Amount);
        popup.OnContinueButtonPressed();
        Assert.Equal(amount, SimpleBank.Instance!.Money);
        // With the stamp moved up to now, the absence just paid is not counted again.
        Assert.Equal((int)now, Zorvex.GetInt("while_away_time_stamp", 0));
        Assert.False(OfflineEarningsPopUp.IsShowing());
    }

    [Fact]
    public void A_first_start_is_zero_seconds_away_and_pausing_stamps_the_clock()
    {
        var m = UpgradeManager.Instance!;
        m.RegisterOfflineEarnings("idle", Linear(100, 3f), 0);
        m.Configure(false);
        Assert.False(OfflineEarningsPopUp.IsShowing());
        _host.Pause(true);
        Assert.Equal((int)TimeUtils.GetEpochTimeSeconds(), Zorvex.GetInt("while_away_time_stamp", 0));
        TimeUtils.SetClock(() => Now.AddMinutes(5));
        _host.Pause(false);
        Assert.True(OfflineEarningsPopUp.IsShowing());
    }

    [Fact]
    public void Levels_are_saved_per_upgrade_and_purchases_are_announced()
    {
        var m = UpgradeManager.Instance!;
        var bought = new List<string>();
        UpgradeManager.UpgradeUpgraded += bought.Add;
        m.Register("speed", Linear(50, 1f), 2);
        Assert.Equal(2, m.GetLevel("speed"));
        // Passing -1 asks for the current level: 50 + 2 * 10 = 70.
        Assert.Equal(70L, m.GetCost("speed", -1));
        m.Upgrade("speed", false);
        Assert.Equal(3, m.GetLevel("speed"));
        Assert.Equal(3, Zorvex.GetInt("upgrade_manager_upgrade", 0, "speed"));
        Assert.Equal(new[] { "speed" }, bought);
        Assert.Equal("speed", m.GetLastUpgradeType());
        m.LastUpgradePurchasedForVideo("speed");
        Assert.Equal("", m.GetLastUpgradeType());
    }

    [Fact]
    public void Unknown_and_duplicate_names_are_logged_and_change_nothing()
    {
        var m = UpgradeManager.Instance!;
        m.Register("speed", Linear(50, 1f), 0);
        var log = TestHost.CaptureLog();
        m.Register("speed", Linear(999, 1f), 5);
        m.Upgrade("missing", false);
        Assert.Equal(0, m.GetLevel("speed"));
        Assert.Equal(50L, m.GetCost("speed", -1));
        Assert.Equal(0, m.GetLevel("missing"));
        // The duplicate Register, the Upgrade and the GetLevel of an unknown name log one error
        // apiece, so the count has to come after the GetLevel assertion.
        Assert.Equal(3, log.Count(l => l.level == LogLevel.Error));
    }

    [Fact]
    public void Internal_cap_holds_the_value_while_the_text_shows_the_uncapped_benefit()
    {
        var m = UpgradeManager.Instance!;
        // Level 8 lies above the internal cap of 5: the value stays at 1 + 5 = 6, while the text
        // shows 1 + 8 = 9.
        m.Register("power", Linear(10, 1f, new UpgradeLevelCap { isCapped = true, cappedInternal = true, maxLevel = 5 }), 8);
        Assert.False(m.IsAtLevelCap("power"));
        Assert.Equal(m.GetValue("power", 5), m.GetValue("power", -1));
        Assert.Equal(string.Format("{0}s", 9f), m.GetValueFormatted("power", -1));
    }
}
