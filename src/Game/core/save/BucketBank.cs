/*
 * Groups two bank keys under one stored entry, with the values held and saved by the inherited
 * table.
 */
namespace ZVCore.SaveData;

/// <summary>Bucket "BUCKET_BANK": bank values of the core (not registered by this game).</summary>
public class BucketBank : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_BANK";

    /// <summary>
    /// The spelling is part of the saved data; altering it would leave existing values under the
    /// old key.
    /// </summary>
    public const string KEY_BANK_CURRENCY_AMMOUNT = "bank_currency_ammount";
    public const string KEY_BANK_CURRENCY_GIFT_REGISTRATION = "bank_currency_gift_registration";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_BANK_CURRENCY_AMMOUNT);
        AddKey(keyBucketDict, KEY_BANK_CURRENCY_GIFT_REGISTRATION);
    }
}
