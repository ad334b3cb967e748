using Chiselwork.Engine;
using Chiselwork.Game.Tests.Save;

namespace Chiselwork.Game.Tests.Reliability;

/// <summary>
/// A readable bucket whose values have other types than their keys are read with: each such read
/// gives the caller's default, the well-typed values load, and the bucket still writes and reloads.
/// </summary>
public class BucketValueTypeTests : SaveStoreTestBase
{
    private const string STORED = """
        {"progress_manager_level": "7",
         "progress_manager_stage": 2.5,
         "simple_bank_money": 12,
         "current_cosmetic": 5,
         "unlocked_items": [1, 2],
         "upgrade_purchasedSpeed": true,
         "upgrade_afford_costSpeed": null,
         "while_away_time_stamp": {"seconds": 1},
         "visits_to_prize_box_screen": 100000000000000000,
         "upgrade_manager_upgradePower": 3}
        """;

    [Fact]
    public void Values_of_the_wrong_type_read_as_defaults_and_the_rest_of_the_bucket_loads()
    {
        SettingsStore.SetString("BUCKET_GAMEPLAYSUBMODULE", STORED);
        var log = TestHost.CaptureLog();
        Store = NewStore();

        Assert.DoesNotContain(log, l => l.level == LogLevel.Error);
        Assert.Equal(-1, Store.GetInt("progress_manager_level", -1));
        Assert.Equal(-1f, Store.GetFloat("progress_manager_level", -1f));
        Assert.Equal(-1, Store.GetInt("progress_manager_stage", -1));
        Assert.Equal(-1L, Store.GetLong("simple_bank_money", -1L));
        Assert.Equal("none", Store.GetString("current_cosmetic", "none"));
        Assert.Empty(Store.GetList<string>("unlocked_items"));
        Assert.True(Store.GetBool("upgrade_purchased", "Speed", true));
        Assert.Equal(-1, Store.GetInt("upgrade_afford_cost", "Speed", -1));
        Assert.Equal(-1, Store.GetInt("while_away_time_stamp", -1));
        Assert.Equal(-1, Store.GetInt("visits_to_prize_box_screen", -1));
        Assert.Equal(3, Store.GetInt("upgrade_manager_upgrade", "Power", 0));
    }

    [Fact]
    public void A_bucket_holding_values_of_the_wrong_type_still_writes_and_reloads_whole()
    {
        SettingsStore.SetString("BUCKET_GAMEPLAYSUBMODULE", STORED);
        Store = NewStore();
        Store.SetInt("progress_manager_level", 8);
        Store.SetList("unlocked_items", new List<string> { "hat" });

        Restart();

        Assert.Equal(0, Log.ErrorCount); // counted from the new start, so the bucket loaded cleanly
        Assert.Equal(8, Store.GetInt("progress_manager_level", -1));
        Assert.Equal(new[] { "hat" }, Store.GetList<string>("unlocked_items"));
        Assert.Equal(3, Store.GetInt("upgrade_manager_upgrade", "Power", 0));
        // The 64-bit number went through the writer's exponent form and came back a number.
        Assert.Equal(1e17f, Store.GetFloat("visits_to_prize_box_screen", 0f));
        var data = Store.GetBucketForKey("progress_manager_level")!.GetData();
        Assert.IsType<Dictionary<string, object?>>(data["while_away_time_stamp"]);
        Assert.True(data.ContainsKey("upgrade_afford_costSpeed"));
    }
}
