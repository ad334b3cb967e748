/*
 * Checks how a save store starts when a bucket's stored text cannot be turned into a table, and
 * what happens when two buckets claim the same key. The recovery tests plant text in SettingsStore
 * under a bucket key and then build a new store on the same settings, so the damage is met while
 * loading. They look for the old text under a backup key that starts with the bucket key plus
 * BucketBase.UNREADABLE_BACKUP_SUFFIX. The registration tests initialise their own SaveDataManager
 * with a delegate that adds one extra bucket after the game's two.
 */
using Chiselwork.Engine;
using ZVCore.SaveData;
using ZVCore.Utils;

namespace Chiselwork.Game.Tests.Save;

public class SaveStoreRecoveryTests : SaveStoreTestBase
{
    /// <summary>
    /// The rows break at different depths: outer JSON, its shape, Base64, gzip, UTF-8, then the
    /// inner JSON. The bytes 1 to 5, for instance, pass Base64 but lack a gzip header. The cut-off
    /// row holds a complete level of 5 before the cut, so reading the default shows that no partial
    /// table is kept.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "not JSON", "this is not json" },
        { "JSON but not an object", "[1, 2]" },
        { "compressed without data", "{\"compressed\":true}" },
        { "data not Base64", "{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"@@not base64@@\"}" },
        { "data not gzip", "{\"compressed\":true, \"data\":\"" + Convert.ToBase64String(new byte[] { 1, 2, 3, 4, 5 }) + "\"}" },
        { "unpacked data not an object", "{\"compressed\":true, \"data\":\"" + Compression.CompressStringGZip("[1]") + "\"}" },
        { "data not a string", "{\"compressed\":true, \"data\":12}" },
        { "the JSON literal null", "null" },
        { "a JSON string", "\"BUCKET\"" },
        { "unpacked data not UTF-8", "{\"compressed\":true, \"data\":\"" + GzipBase64(new byte[] { 0x7b, 0xff, 0xfe, 0x7d }) + "\"}" },
        { "unpacked data an object cut off", "{\"compressed\":true, \"data\":\"" + Compression.CompressStringGZip("{\"progress_manager_level\":5, \"simple") + "\"}" },
    };

    /// <summary>
    /// Takes bytes rather than a string, because text encoded as UTF-8 could not carry the invalid
    /// bytes 0xff 0xfe that one row puts between two braces.
    /// </summary>
    private static string GzipBase64(byte[] raw)
    {
        using var packed = new System.IO.MemoryStream();
        // The gzip stream must be closed before the bytes are taken, since closing it writes the
        // last block and the trailer.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(raw);
        return Convert.ToBase64String(packed.ToArray());
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_bucket_starts_empty_keeps_its_text_aside_and_works_afterwards(string meaning, string stored)
    {
        // Both values differ from the defaults asked for later: a surviving 5 would show instead
        // of -1, and a lost false would show as true.
        Store.SetInt("progress_manager_level", 5);
        Store.SetBool("haptic_enabled", false);
        Store.Save();
        SettingsStore.SetString("BUCKET_GAMEPLAYSUBMODULE", stored);
        var log = TestHost.CaptureLog();

        Store = NewStore();

        Assert.True(Store.GetInt("progress_manager_level", -1) == -1, meaning);
        Assert.False(Store.GetBool("haptic_enabled", true)); // the other buckets load as usual
        string? backupKey = null;
        // Searched by prefix, so the test does not depend on what follows the suffix in the key.
        foreach (var key in SettingsStore.Keys)
            if (key.StartsWith("BUCKET_GAMEPLAYSUBMODULE" + BucketBase.UNREADABLE_BACKUP_SUFFIX, StringComparison.Ordinal)) backupKey = key;
        Assert.NotNull(backupKey);
        Assert.Equal(stored, SettingsStore.GetString(backupKey!, ""));
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("BUCKET_GAMEPLAYSUBMODULE") && l.text.Contains(backupKey!));

        // A second round trip shows that the emptied bucket saves and loads again, and that this
        // leaves the backup untouched.
        Store.SetInt("progress_manager_level", 8);
        Restart();
        Assert.Equal(8, Store.GetInt("progress_manager_level", 0));
        Assert.Equal(stored, SettingsStore.GetString(backupKey!, ""));
    }

    [Fact]
    public void An_unreadable_bucket_is_replaced_at_the_next_save_even_without_new_values()
    {
        SettingsStore.SetString("BUCKET_GAMEPLAY", "garbage");
        Store = NewStore();
        // Nothing was set since loading, so an empty table can be written here only if the failed
        // load itself left the bucket due for saving.
        Store.Save();
        Assert.Empty(StoredForm.TableFromSettings("BUCKET_GAMEPLAY").EnumerateObject());
        int backups = 0;
        // This load meets the readable empty table, so it must not add a second backup.
        Restart();
        foreach (var key in SettingsStore.Keys) if (key.StartsWith("BUCKET_GAMEPLAY" + BucketBase.UNREADABLE_BACKUP_SUFFIX, StringComparison.Ordinal)) backups++;
        Assert.Equal(1, backups);
    }

    [Fact]
    public void An_item_key_claimed_by_two_buckets_stays_with_the_first_and_is_logged()
    {
        var log = TestHost.CaptureLog();
        var store = new SaveDataManager();
        store.Initialise(new Buckets(new ClaimsLevelKey()));
        // The delegate adds BucketGameplaySubmodule before the extra bucket, so the earlier claim
        // wins. The extra bucket still gets its uncontested key.
        Assert.Equal("BUCKET_GAMEPLAYSUBMODULE", store.GetBucketForKey("progress_manager_level")!.GetBucketKey());
        Assert.Equal("BUCKET_EXTRA", store.GetBucketForKey("extra_key")!.GetBucketKey());
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("'progress_manager_level'") && l.text.Contains("BUCKET_EXTRA"));
    }

    [Fact]
    public void Of_two_buckets_with_the_same_bucket_key_only_the_first_is_registered()
    {
        var store = new SaveDataManager();
        store.Initialise(new Buckets(new BucketGameplay()));
        int count = 0;
        foreach (var b in store.Buckets) if (b.GetBucketKey() == "BUCKET_GAMEPLAY") count++;
        Assert.Equal(1, count);
        // Four buckets besides the project's own, plus the delegate's first two; a count of seven
        // would mean the repeated bucket key was accepted.
        Assert.Equal(6, store.Buckets.Count);
    }

    private sealed class Buckets : SaveDataManager.IDelegate
    {
        private readonly BucketBase m_extra;
        public Buckets(BucketBase extra) { m_extra = extra; }

        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
        {
            bucketsToAdd.Add(new BucketGameplaySubmodule());
            bucketsToAdd.Add(new BucketGameplay());
            bucketsToAdd.Add(m_extra);
        }
    }

    private sealed class ClaimsLevelKey : BucketBase
    {
        public override string GetBucketKey() => "BUCKET_EXTRA";

        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            AddKey(keyBucketDict, "extra_key");
            AddKey(keyBucketDict, "progress_manager_level");
        }
    }
}
