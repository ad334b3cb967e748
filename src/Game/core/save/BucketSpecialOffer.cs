/*
 * Groups special-offer timing and repeat-count keys under one stored entry, with the values held
 * in the inherited table.
 */
namespace ZVCore.SaveData;

/// <summary>Bucket "BUCKET_SPECIAL_OFFER": special-offer values of the core (not registered by this game).</summary>
public class BucketSpecialOffer : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_SPECIAL_OFFER";

    /// <summary>
    /// Until a value is stored here GetValue sets hasKey to false, which tells a missing time from
    /// a stored zero.
    /// </summary>
    public const string KEY_LAST_OFFER_TIME = "last_offer_time";
    public const string KEY_REPEAT_COOLDOWN_BOOTS_AT_LAST_SHOWN = "repeat_cooldown_boots_at_last_shown";
    public const string KEY_REPEAT_COOLDOWN_SESSIONS_AT_LAST_SHOWN = "repeat_cooldown_sessions_at_last_shown";
    public const string KEY_REPEAT_COOLDOWN_LAST_SHOWN_TIME = "repeat_cooldown_last_shown_time";
    public const string KEY_REPEAT_SHOWN_COUNT = "repeat_shown_count";

    public override string GetBucketKey() => BUCKET_KEY;

    /// <summary>
    /// If another bucket already holds one of these keys, only that key is skipped and the rest are
    /// still added.
    /// </summary>
    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_LAST_OFFER_TIME);
        AddKey(keyBucketDict, KEY_REPEAT_COOLDOWN_BOOTS_AT_LAST_SHOWN);
        AddKey(keyBucketDict, KEY_REPEAT_COOLDOWN_SESSIONS_AT_LAST_SHOWN);
        AddKey(keyBucketDict, KEY_REPEAT_COOLDOWN_LAST_SHOWN_TIME);
        AddKey(keyBucketDict, KEY_REPEAT_SHOWN_COUNT);
    }
}
