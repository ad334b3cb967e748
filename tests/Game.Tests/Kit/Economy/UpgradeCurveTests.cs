/*
 * Checks the cost and benefit formulas of UpgradeData, with their rounding, manual tables, level
 * caps and formatted texts. It works on plain data objects and needs no engine host. Data gives
 * cost and benefit the same curve and numbers, and each test then reads them through GetCost,
 * GetValue or their formatted versions.
 */
using System.Globalization;
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit.Economy;

public class UpgradeCurveTests
{
    public enum Curve { Linear, Quadratic, Exponential }

    /// <summary>
    /// Linear has no flag of its own: it is what remains when both exponential and quadratic are
    /// false.
    /// </summary>
    private static UpgradeData Data(Curve curve, long initial, float increase, float[]? manual = null) => new()
    {
        m_cost = new UpgradeCost
        {
            exponential = curve == Curve.Exponential,
            quadratic = curve == Curve.Quadratic,
            initialValue = initial,
            increaseValue = increase,
            manualEntry = manual,
        },
        m_value = new UpgradeValue
        {
            exponential = curve == Curve.Exponential,
            quadratic = curve == Curve.Quadratic,
            initialValue = initial,
            increaseValue = increase,
            manualEntry = manual,
        },
    };

    /// <summary>
    /// Exponential is 100 * 1.15^3 = 152.09, stored as 152. Quadratic is 10 + 2.5 * 3 * 3 = 32.5,
    /// giving 32. The linear curve rounds the step before multiplying: 2.5 becomes 2, so level 4
    /// costs 50 + 4 * 2 = 58 and not 60, while 3.5 becomes 4 and gives 66.
    /// </summary>
    [Theory]
    [InlineData("exponential 100 x 1.15 at level 3", Curve.Exponential, 100L, 1.15f, 3, 152L)]
    [InlineData("exponential at level 0 is the initial value", Curve.Exponential, 100L, 1.15f, 0, 100L)]
    [InlineData("quadratic 10 + 2.5 at level 3", Curve.Quadratic, 10L, 2.5f, 3, 32L)]
    [InlineData("linear 2.5 steps by 2 (half to even)", Curve.Linear, 50L, 2.5f, 4, 58L)]
    [InlineData("linear 3.5 steps by 4 (half to even)", Curve.Linear, 50L, 3.5f, 4, 66L)]
    [InlineData("linear 2.6 steps by 3", Curve.Linear, 50L, 2.6f, 1, 53L)]
    public void Cost_curves_use_single_precision_and_the_stated_rounding(string because, Curve curve, long initial, float increase, int level, long expected)
    {
        Assert.True(expected == Data(curve, initial, increase).GetCost(level), because);
    }

    [Theory]
    [InlineData(7, 30L)]
    [InlineData(1, 20L)]
    [InlineData(0, 10L)]
    public void Manual_entries_override_the_curves_and_hold_at_the_last_entry(int level, long expected)
    {
        // The level is the index into the table, and levels past its end keep the last entry, so 7
        // reads 30. The fraction is cut off, not rounded: 10.9 costs 10.
        Assert.Equal(expected, Data(Curve.Exponential, 100, 2f, new[] { 10.9f, 20f, 30f }).GetCost(level));
    }

    [Fact]
    public void An_empty_manual_array_falls_back_to_the_curves()
    {
        // An empty table has no last entry to hold, so it counts as no table and gives the same
        // 152 as the exponential curve above.
        Assert.Equal(152L, Data(Curve.Exponential, 100, 1.15f, Array.Empty<float>()).GetCost(3));
    }

    /// <summary>
    /// Benefits keep their fractions, and the linear step is not rounded as it is for costs: 1 +
    /// 0.5 * 4 = 3, 1 + 0.5 * 3 * 3 = 5.5 and 2 * 1.5^2 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(Curve.Linear, 1f, 0.5f, 4, 3f)]
    [InlineData(Curve.Quadratic, 1f, 0.5f, 3, 5.5f)]
    [InlineData(Curve.Exponential, 2f, 1.5f, 2, 4.5f)]
    public void Benefit_curves(Curve curve, float initial, float increase, int level, float expected)
    {
        var d = new UpgradeData { m_value = new UpgradeValue { exponential = curve == Curve.Exponential, quadratic = curve == Curve.Quadratic, initialValue = initial, increaseValue = increase } };
        Assert.Equal(expected, d.GetValue(level, false), 5);
    }

    [Fact]
    public void A_visible_cap_stops_at_its_level_and_an_internal_cap_only_holds_the_benefit()
    {
        var visible = Data(Curve.Linear, 1, 1f);
        visible.m_levelCap = new UpgradeLevelCap { isCapped = true, maxLevel = 5 };
        Assert.False(visible.IsAtLevelCap(4));
        Assert.True(visible.IsAtLevelCap(5));
        // A level already beyond the cap still counts as capped, so the test is "at or above" and
        // not "equal".
        Assert.True(visible.IsAtLevelCap(9));

        var internalCap = Data(Curve.Linear, 1, 1f);
        internalCap.m_levelCap = new UpgradeLevelCap { isCapped = true, cappedInternal = true, maxLevel = 5 };
        // An internal cap is not reported as reached, so levels can go on rising past it.
        Assert.False(internalCap.IsAtLevelCap(8));
        // The second argument applies the cap. With it, level 8 reads the same benefit as level 5;
        // without it, the result is the plain 1 + 1 * 8 = 9.
        Assert.Equal(internalCap.GetValue(5, true), internalCap.GetValue(8, true));
        Assert.Equal(9f, internalCap.GetValue(8, false));
    }

    [Fact]
    public void Texts_go_through_the_formats_in_the_current_culture()
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // The grouping comma and the decimal dot come from the current culture, so en-US is
            // pinned and the old culture restored afterwards.
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            var d = Data(Curve.Linear, 1234, 0f);
            d.m_value = new UpgradeValue { initialValue = 1.5f };
            Assert.Equal("$1,234", d.GetCostFormatted(0, "#,##0"));
            // No benefit format is set here, so the trailing "s" comes from the default one.
            Assert.Equal("1.5s", d.GetValueFormatted(0));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }
}
