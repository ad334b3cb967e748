/*
 * Tests the coin bank, the named resources and the typed helpers over the settings store, checking
 * both the values and the events they raise. xUnit creates the class anew for each test, so every
 * test boots its own host and disposes it at the end. Saved values are written before the manager
 * under test reads them.
 */
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit.Economy;

public class BankAndResourcesTests : IDisposable
{
    private readonly EngineHost _host = KitHost.Boot();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Subscribes before the first use of Instance, because creating the bank already announces 0.
    /// AddMoney may take the balance below zero, whereas Purchase(11) against 10 is refused and
    /// raises no event. Reading the saved amount with a default of -1 tells a stored 0 from a
    /// missing key.
    /// </summary>
    [Fact]
    public void A_fresh_bank_announces_zero_and_purchases_follow_the_balance()
    {
        var seen = new List<long>();
        SimpleBank.MoneyValueChanged += seen.Add;
        var bank = SimpleBank.Instance!;
        Assert.Equal(new[] { 0L }, seen);
        bank.AddMoney(3);
        bank.AddMoney(-5);
        Assert.Equal(-2, bank.Money);
        bank.OverrideMoney(10);
        Assert.False(bank.Purchase(11));
        Assert.True(bank.Purchase(10));
        Assert.Equal(0, bank.Money);
        Assert.Equal(new[] { 0L, 3L, -2L, 10L, 0L }, seen);
        Assert.Equal(0L, Zorvex.GetLong("simple_bank_money", -1));
    }

    /// <summary>
    /// Missing, empty or unreadable text counts as 0, and 9000000000 shows that amounts beyond the
    /// int range survive.
    /// </summary>
    [Theory]
    [InlineData(null, 0L)]
    [InlineData("", 0L)]
    [InlineData("abc", 0L)]
    [InlineData("-42", -42L)]
    [InlineData("9000000000", 9000000000L)]
    public void Resources_register_from_their_saved_text(string? stored, long expected)
    {
        if (stored is not null) SettingsStore.SetString("Resource_gems", stored);
        var res = ResourcesManager.Instance!;
        res.RegisterResource("gems");
        Assert.Equal(expected, res.GetResource("gems"));
    }

    /// <summary>
    /// 5 less 3 leaves 2, so the first purchase passes; 2 less 3 would be -1, so the second is
    /// refused and 2 stays saved. The refusal, the unknown id and registering "wood" again raise no
    /// event.
    /// </summary>
    [Fact]
    public void Resource_purchases_are_judged_against_the_reduced_amount_and_unknown_ids_change_nothing()
    {
        var res = ResourcesManager.Instance!;
        var seen = new List<(string, long)>();
        ResourcesManager.ResourceValueChanged += (id, v) => seen.Add((id, v));
        res.OverrideValue("wood", 5);
        Assert.True(res.Purchase("wood", 3));
        Assert.Equal(2, res.GetResource("wood"));
        Assert.False(res.Purchase("wood", 3));
        Assert.Equal("2", SettingsStore.GetString("Resource_wood"));
        int errors = Log.ErrorCount;
        res.Add("stone", 4);
        Assert.False(res.CanAfford("stone", 0));
        Assert.True(Log.ErrorCount > errors);
        res.RegisterResource("wood");
        Assert.Equal(2, res.GetResource("wood"));
        Assert.Equal(new[] { ("wood", 5L), ("wood", 2L) }, seen);
    }

    /// <summary>
    /// The default stands in only for a missing key: "12x" gives 0, not 7.
    /// </summary>
    [Theory]
    [InlineData("12x", 7L, 0L)]
    [InlineData(null, 7L, 7L)]
    [InlineData("-5", 0L, -5L)]
    public void Long_values_in_the_settings_store(string? text, long dflt, long expected)
    {
        if (text is not null) SettingsStore.SetString("k", text);
        Assert.Equal(expected, SettingsStoreExtension.GetLong("k", dflt));
    }

    /// <summary>
    /// A stored 2 reads as false even though the default is true.
    /// </summary>
    [Fact]
    public void Bools_in_the_settings_store_are_one_or_zero()
    {
        Assert.True(SettingsStoreExtension.GetBool("flag", true));
        SettingsStoreExtension.SetBool("flag", false);
        Assert.False(SettingsStoreExtension.GetBool("flag", true));
        SettingsStore.SetInt("flag", 2);
        Assert.False(SettingsStoreExtension.GetBool("flag", true));
    }
}
