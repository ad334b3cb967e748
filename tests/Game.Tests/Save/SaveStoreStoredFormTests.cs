/*
 * Pins down the text a save store writes for its buckets, and how typed values, lists and
 * dictionaries are read back. Values set through Store stay in memory until a save or a pause, so
 * tests of the stored form call Save or Restart first and then unpack the entry with StoredForm.
 * Other tests plant entries directly in SettingsStore to exercise loading and the fallback for
 * older values. NeedsSaveToDisk on a bucket tells whether it has changes still to be written, and
 * Backend shows what was really flushed.
 */
using System.Text.Json;
using Chiselwork.Engine;
using ZVCore.SaveData;
using ZVCore.Utils;

namespace Chiselwork.Game.Tests.Save;

public class SaveStoreStoredFormTests : SaveStoreTestBase
{
    /// <summary>
    /// Restart does the writing here through its pause. The last assertion reads the same value
    /// through the new store, so the writer is checked against both an independent reader and its
    /// own loader.
    /// </summary>
    [Fact]
    public void A_paused_bucket_is_a_versioned_wrapper_around_base64_gzip_json()
    {
        Store.SetInt("progress_manager_level", 3);
        Restart();

        string stored = SettingsStore.GetString("BUCKET_GAMEPLAYSUBMODULE", "");
        var wrapper = StoredForm.Wrapper(stored);
        Assert.Equal("0.0.1.0", wrapper.GetProperty("version").GetString());
        Assert.Equal(JsonValueKind.True, wrapper.GetProperty("compressed").ValueKind);
        var table = StoredForm.Table(stored);
        Assert.Equal(3, table.GetProperty("progress_manager_level").GetInt32());
        Assert.Equal(3, Store.GetInt("progress_manager_level", 0));
    }

    [Fact]
    public void A_value_stored_for_the_first_time_in_play_allocates_nothing()
    {
        // A fresh save: the tables are empty. The code path is warmed on one key of the bucket.
        Store.SetBool("haptic_enabled", false);
        Store.SetBool("haptic_enabled", true);
        // The two calls above cover an insert and an overwrite, so one-time costs are already
        // paid. The measured call inserts a new key, so neither growing the table nor boxing the
        // value may allocate. The counter covers only this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Store.SetBool("hint_chisel_learned", true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Restart();
        Assert.True(Store.GetBool("hint_chisel_learned", false));
    }

    /// <summary>
    /// The typed reads return the caller's default and the list read returns an empty list. None of
    /// these reads may count as a change, or the later check on the Audio entry could fail.
    /// </summary>
    [Fact]
    public void A_first_start_reads_defaults_and_writes_nothing_until_the_first_pause()
    {
        Assert.Equal(4, Store.GetInt("progress_manager_level", 4));
        Assert.Equal("d", Store.GetString("current_cosmetic", "d"));
        Assert.Equal(-1L, Store.GetLong("simple_bank_money", -1));
        Assert.True(Store.GetBool("haptic_enabled", true));
        Assert.Empty(Store.GetList<string>("unlocked_items"));

        Store.SetInt("progress_manager_level", 1);
        // False means the application resumes, which must not write even though a change is
        // waiting.
        Store.DoOnApplicationPause(false);
        Assert.Equal(0, Backend.SaveCount);
        Store.DoOnApplicationPause(true);
        Assert.Equal(1, Backend.SaveCount);
        Assert.True(Backend.Saved.ContainsKey("BUCKET_GAMEPLAYSUBMODULE"));
        // Only buckets with changes are written; nothing set an Audio value, so it gets no entry.
        Assert.False(Backend.Saved.ContainsKey("Audio"));
    }

    /// <summary>
    /// Bools become the ints 0 and 1, and longs become decimal text, which keeps values such as
    /// 10,000,000,000 that do not fit an int. The string case mixes an accent, quotes, a backslash
    /// and a newline to test escaping in both directions.
    /// </summary>
    [Fact]
    public void Typed_values_are_stored_as_their_documented_encodings_and_survive_a_restart()
    {
        Store.SetBool("upgrade_purchased", "Speed", true);
        Store.SetLong("simple_bank_money", -5);
        Store.SetLong("simple_bank_money", "Big", 10_000_000_000L);
        Store.SetInt("while_away_time_stamp", 1_766_471_000);
        Store.SetFloat("upgrade_afford_cost", 0.1f);
        Store.SetString("current_cosmetic", "caf\u00e9 \"q\" \\ \n");
        Restart();

        var table = StoredForm.TableFromSettings("BUCKET_GAMEPLAYSUBMODULE");
        Assert.Equal(1, table.GetProperty("upgrade_purchasedSpeed").GetInt32());
        Assert.Equal("-5", table.GetProperty("simple_bank_money").GetString());
        Assert.Equal("10000000000", table.GetProperty("simple_bank_moneyBig").GetString());
        // Checked in the raw text because parsing would hide the digits: 0.1f widened to double is
        // 0.10000000149011612, not 0.1. The expected text is a prefix, so further digits are
        // accepted.
        Assert.Contains("\"upgrade_afford_cost\":0.100000001490116", StoredForm.UnpackData(SettingsStore.GetString("BUCKET_GAMEPLAYSUBMODULE", "")));

        Assert.True(Store.GetBool("upgrade_purchased", "Speed", false));
        Assert.Equal(-5L, Store.GetLong("simple_bank_money", 0));
        Assert.Equal(10_000_000_000L, Store.GetLong("simple_bank_money", "Big", 0));
        Assert.Equal(1_766_471_000, Store.GetInt("while_away_time_stamp", 0));
        // IsType demands the exact type, so a loader that turned whole numbers into long or double
        // would fail here even with an equal value.
        Assert.IsType<int>(Store.GetBucketForKey("while_away_time_stamp")!.GetData()["while_away_time_stamp"]);
        Assert.Equal(0.1f, Store.GetFloat("upgrade_afford_cost", 0f));
        Assert.Equal("caf\u00e9 \"q\" \\ \n", Store.GetString("current_cosmetic", ""));
    }

    /// <summary>
    /// The stored 2 is found, so the default of true is not used, and since 2 is not 1 the result
    /// is false.
    /// </summary>
    [Fact]
    public void Bools_are_ints_and_only_1_reads_true()
    {
        Store.SetInt("upgrade_purchased", "X", 2);
        Assert.False(Store.GetBool("upgrade_purchased", "X", true));
        Store.SetBool("upgrade_purchased", "X", false);
        Assert.Equal(0, Store.GetInt("upgrade_purchased", "X", 9));
    }

    /// <summary>
    /// Text that is present but not a number gives 0, not the caller's default of 7; the default is
    /// for a missing value or one of another type.
    /// </summary>
    public static TheoryData<string, string, long> LongReads => new()
    {
        { "text that is not a number reads 0", "abc", 0 },
        { "decimal text", "-42", -42 },
    };

    [Theory]
    [MemberData(nameof(LongReads))]
    public void Longs_are_read_from_text(string meaning, string text, long expected)
    {
        Store.SetString("simple_bank_money", text);
        Assert.True(Store.GetLong("simple_bank_money", 7) == expected, meaning);
    }

    /// <summary>
    /// SetInt leaves an int in the table where a long read expects text, so the 5 is not converted
    /// and the default comes back.
    /// </summary>
    [Fact]
    public void A_long_read_of_a_value_written_with_another_type_gives_the_default()
    {
        Store.SetInt("simple_bank_money", 5);
        Assert.Equal(7L, Store.GetLong("simple_bank_money", 7));
    }

    /// <summary>
    /// The bucket is looked up by the item key alone, while the table entry uses the joined name:
    /// "upgrade_manager_upgrade" with "Power" is stored as "upgrade_manager_upgradePower". An empty
    /// sub key therefore names the same entry as no sub key, and both read 0 here.
    /// </summary>
    [Fact]
    public void A_sub_key_is_appended_without_separator_in_the_item_keys_bucket()
    {
        Store.SetInt("upgrade_manager_upgrade", "Power", 4);
        var bucket = Store.GetBucketForKey("upgrade_manager_upgrade")!;
        Assert.Equal("BUCKET_GAMEPLAYSUBMODULE", bucket.GetBucketKey());
        Assert.Equal(4, bucket.GetData()["upgrade_manager_upgradePower"]);
        Assert.Equal(0, Store.GetInt("upgrade_manager_upgrade", 0));
        Assert.Equal(0, Store.GetInt("upgrade_manager_upgrade", "", 0));
    }

    /// <summary>
    /// In the second row the value sits beside the version and compressed members, with no data
    /// member to unpack.
    /// </summary>
    public static TheoryData<string, string> PlainForms => new()
    {
        { "an uncompressed table", "{\"progress_manager_level\":6}" },
        { "a wrapper marked not compressed is itself the table", "{\"version\":\"0.0.1.0\", \"compressed\":false, \"progress_manager_level\":6}" },
    };

    [Theory]
    [MemberData(nameof(PlainForms))]
    public void Plain_form_entries_load_as_the_buckets_table(string meaning, string stored)
    {
        SettingsStore.SetString("BUCKET_GAMEPLAYSUBMODULE", stored);
        Store = NewStore();
        Assert.True(Store.GetInt("progress_manager_level", 0) == 6, meaning);
        // Loading a plain form does not count as a change, so the entry is not rewritten merely
        // because it was read.
        Assert.False(Store.GetBucketForKey("progress_manager_level")!.NeedsSaveToDisk);
    }

    /// <summary>
    /// Int, float and string reads look in the bucket first, then in SettingsStore under the bare
    /// item key, and only then use the default.
    /// </summary>
    [Fact]
    public void An_older_value_stored_directly_under_the_item_key_is_read_until_the_bucket_has_one()
    {
        SettingsStore.SetInt("progress_manager_level", 7);
        SettingsStore.SetFloat("upgrade_afford_cost", 2.5f);
        SettingsStore.SetString("current_cosmetic", "hat");
        Assert.Equal(7, Store.GetInt("progress_manager_level", 0));
        Assert.Equal(2.5f, Store.GetFloat("upgrade_afford_cost", 0f));
        Assert.Equal("hat", Store.GetString("current_cosmetic", ""));
        // Long reads have no such fallback: the "99" is ignored and the default of 3 is returned.
        SettingsStore.SetString("simple_bank_money", "99");
        Assert.Equal(3L, Store.GetLong("simple_bank_money", 3));

        // Once the bucket has a value it hides the older one, which stays in SettingsStore
        // unchanged.
        Store.SetInt("progress_manager_level", 2);
        Assert.Equal(2, Store.GetInt("progress_manager_level", 0));
        Assert.Equal(7, SettingsStore.GetInt("progress_manager_level", 0));
    }

    /// <summary>
    /// A key that no bucket has claimed gets no fallback either: SettingsStore holds 7, yet the
    /// read gives 1. Setting and deleting it change nothing and do not throw, so the error in the
    /// log is the only sign of a mistyped key.
    /// </summary>
    [Fact]
    public void Unregistered_keys_read_defaults_without_fallback_and_are_never_stored()
    {
        var log = TestHost.CaptureLog();
        SettingsStore.SetInt("no_such_key", 7);
        Assert.Equal(1, Store.GetInt("no_such_key", 1));
        Assert.Empty(Store.GetList<int>("no_such_key"));
        Store.SetInt("no_such_key", 5);
        Store.DeleteKey("no_such_key");
        Assert.Equal(1, Store.GetInt("no_such_key", 1));
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("'no_such_key' is not an item key"));
    }

    /// <summary>
    /// A list or dictionary is serialised to JSON, and that text is stored as a string value in the
    /// bucket's table, so reading it takes a second parse.
    /// </summary>
    [Fact]
    public void Lists_and_dictionaries_are_stored_as_holder_text()
    {
        Store.SetList("unlocked_items", new List<string> { "a", "b" });
        Store.SetDictionary("prize_box_keys", new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 });
        Restart();

        var table = StoredForm.TableFromSettings("BUCKET_GAMEPLAYSUBMODULE");
        Assert.Equal("{\"savedList\":[\"a\",\"b\"]}", table.GetProperty("unlocked_items").GetString());
        // Keys and values are parallel arrays paired by index. Parsing the holder, instead of
        // comparing its whole text, leaves the order of its two members open.
        using (var holder = JsonDocument.Parse(table.GetProperty("prize_box_keys").GetString()!))
        {
            Assert.Equal("[\"x\",\"y\"]", holder.RootElement.GetProperty("key").GetRawText());
            Assert.Equal("[1,2]", holder.RootElement.GetProperty("value").GetRawText());
        }
        Assert.Equal(new[] { "a", "b" }, Store.GetList<string>("unlocked_items"));
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 }, Store.GetDictionary<string, int>("prize_box_keys"));
    }

    /// <summary>
    /// Each text is an acceptable string value for the bucket; the failure comes only when GetList
    /// interprets it, and must end in an empty list rather than an exception.
    /// </summary>
    public static TheoryData<string, string> BadHolders => new()
    {
        { "not JSON", "{{" },
        { "no savedList member", "{\"other\":1}" },
        { "savedList not an array", "{\"savedList\":5}" },
    };

    [Theory]
    [MemberData(nameof(BadHolders))]
    public void A_list_whose_text_cannot_be_read_reads_as_empty(string meaning, string text)
    {
        Store.SetString("unlocked_items", text);
        Assert.True(Store.GetList<string>("unlocked_items").Count == 0, meaning);
    }

    /// <summary>
    /// Reading stops at the first bad pair instead of skipping it. In the first text the repeated
    /// "a" at index 2 ends the read, so "c" with 4 is dropped although it would fit. In the second,
    /// index 1 has a key but no value, leaving only "a".
    /// </summary>
    [Fact]
    public void A_dictionary_keeps_the_pairs_read_before_the_first_that_does_not_fit()
    {
        Store.SetString("prize_box_keys", "{\"key\":[\"a\",\"b\",\"a\",\"c\"],\"value\":[1,2,3,4]}");
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, Store.GetDictionary<string, int>("prize_box_keys"));
        Store.SetString("prize_box_keys", "{\"key\":[\"a\",\"b\"],\"value\":[1]}");
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, Store.GetDictionary<string, int>("prize_box_keys"));
    }

    [Fact]
    public void Deleting_marks_a_bucket_changed_only_when_something_was_removed()
    {
        var bucket = Store.GetBucketForKey("progress_manager_level")!;
        Store.DeleteKey("progress_manager_level");
        Assert.False(bucket.NeedsSaveToDisk);
        Store.SetInt("progress_manager_level", 1);
        // Saving clears the changed mark left by SetInt, so the mark seen after the next delete
        // can only come from that delete.
        Store.SaveToDisk();
        Store.DeleteKey("progress_manager_level");
        Assert.True(bucket.NeedsSaveToDisk);
        Assert.Equal(0, Store.GetInt("progress_manager_level", 0));
    }

    /// <summary>
    /// The entries leave SettingsStore before any save, and the buckets in memory are emptied too.
    /// The following Save still writes the gameplay table, which shows that clearing counts as a
    /// change.
    /// </summary>
    [Fact]
    public void Delete_all_removes_every_stored_entry_at_once_and_the_next_save_stores_empty_tables()
    {
        Store.SetInt("progress_manager_level", 3);
        Store.SetBool("haptic_enabled", false);
        Store.Save();
        Store.DeleteAll();
        Assert.False(SettingsStore.HasKey("BUCKET_GAMEPLAYSUBMODULE"));
        Store.Save();
        Assert.Empty(StoredForm.TableFromSettings("BUCKET_GAMEPLAYSUBMODULE").EnumerateObject());
        Assert.True(Store.GetBool("haptic_enabled", true));
    }

    /// <summary>
    /// A bare object has no stored encoding. The failed write must keep the last good text instead
    /// of replacing it with something partial, and the bucket stays marked as changed, so its
    /// values still count as unsaved.
    /// </summary>
    [Fact]
    public void A_value_that_cannot_be_written_leaves_the_stored_entry_as_it_was()
    {
        Store.SetInt("progress_manager_level", 3);
        Store.Save();
        string before = SettingsStore.GetString("BUCKET_GAMEPLAYSUBMODULE", "");
        Store.SetValue("progress_manager_stage", new object());
        Store.Save();
        Assert.Equal(before, SettingsStore.GetString("BUCKET_GAMEPLAYSUBMODULE", ""));
        Assert.True(Store.GetBucketForKey("progress_manager_stage")!.NeedsSaveToDisk);
    }

    /// <summary>
    /// The order carries meaning: the first bucket to claim an item key or a bucket key keeps it,
    /// so the store's own four take precedence over the game's two.
    /// </summary>
    [Fact]
    public void Buckets_load_in_creation_order_with_the_games_buckets_last()
    {
        var keys = new List<string>();
        foreach (var b in Store.Buckets) keys.Add(b.GetBucketKey());
        Assert.Equal(new[] { "BUCKET_DEVICE", "BUCKET_USE_STATS", "Audio", "BUCKET_HAPTIC_MANAGER", "BUCKET_GAMEPLAYSUBMODULE", "BUCKET_GAMEPLAY" }, keys);
    }

    /// <summary>
    /// JSON has no literal for NaN. Unlike the unwritable object above, this value alone is lost:
    /// after the restart its key reads as the default 1.5, while the level of 9 survives.
    /// </summary>
    [Fact]
    public void A_float_with_no_JSON_form_does_not_cost_the_rest_of_its_bucket()
    {
        Store.SetInt("progress_manager_level", 9);
        Store.SetFloat("upgrade_afford_cost", float.NaN);
        Restart();
        Assert.Equal(9, Store.GetInt("progress_manager_level", 0));
        Assert.Equal(1.5f, Store.GetFloat("upgrade_afford_cost", 1.5f));
    }
}
