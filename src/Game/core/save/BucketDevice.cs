/*
 * Gives one device value a settings-store entry of its own, so saving or deleting other buckets
 * does not touch it.
 */
namespace ZVCore.SaveData;

/// <summary>Bucket "BUCKET_DEVICE": device-wide values.</summary>
public class BucketDevice : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_DEVICE";

    public const string KEY_VENDOR_ID = "vendor_id";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_VENDOR_ID);
    }
}
