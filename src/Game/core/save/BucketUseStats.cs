/*
 * Keeps session, boot, play and version statistics in one settings-store entry. AddKeys routes the
 * item keys here, and one changed counter makes the next SaveToDisk rewrite the whole entry.
 */
namespace ZVCore.SaveData;

/// <summary>Bucket "BUCKET_USE_STATS": the usage statistics.</summary>
public class BucketUseStats : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_USE_STATS";

    public const string KEY_SESSION_COUNT = "stats_session_count";
    public const string KEY_BOOT_COUNT = "stats_boot_count";
    /// <summary>
    /// A ten-digit whole number stored here comes back from a load as an int when it fits 32 bits
    /// (1700000000) and as a long when it does not (3000000000).
    /// </summary>
    public const string KEY_INSTALL_TIME = "stats_install_time";
    public const string KEY_SESSION_COUNT_THIS_VERSION = "stats_session_count_this_version";
    public const string KEY_BOOT_COUNT_THIS_VERSION = "stats_boot_count_this_version";
    public const string KEY_SESSION_FINISHED_TIME_STAMP = "stats_session_finished_time_stamp";
    /// <summary>
    /// From here on the keys lack the stats_ prefix, so the rest of their text has to keep them
    /// distinct from other buckets' keys in the shared routing map.
    /// </summary>
    public const string KEY_ACCUMULATIVE_SESSION_TIME = "accumulative_session_time";
    public const string KEY_TOTAL_NUMBER_OF_PLAYS = "total_number_of_plays";
    public const string KEY_INTERSTITIALS_WATCHED = "interstitials_watched";
    public const string KEY_CURRENT_INSTALL_VERSION = "current_install_version";
    public const string KEY_ORIGINAL_INSTALL_VERSION = "original_install_version";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_SESSION_COUNT);
        AddKey(keyBucketDict, KEY_BOOT_COUNT);
        AddKey(keyBucketDict, KEY_INSTALL_TIME);
        AddKey(keyBucketDict, KEY_SESSION_COUNT_THIS_VERSION);
        AddKey(keyBucketDict, KEY_BOOT_COUNT_THIS_VERSION);
        AddKey(keyBucketDict, KEY_SESSION_FINISHED_TIME_STAMP);
        AddKey(keyBucketDict, KEY_ACCUMULATIVE_SESSION_TIME);
        AddKey(keyBucketDict, KEY_TOTAL_NUMBER_OF_PLAYS);
        AddKey(keyBucketDict, KEY_INTERSTITIALS_WATCHED);
        AddKey(keyBucketDict, KEY_CURRENT_INSTALL_VERSION);
        AddKey(keyBucketDict, KEY_ORIGINAL_INSTALL_VERSION);
    }
}
