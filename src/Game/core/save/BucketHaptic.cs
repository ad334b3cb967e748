/*
 * Keeps a single switch in a settings-store entry of its own, so emptying another bucket with
 * DeleteAll leaves it in place.
 */
namespace ZVCore.SaveData;

/// <summary>Bucket "BUCKET_HAPTIC_MANAGER": the haptics switch.</summary>
public class BucketHaptic : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_HAPTIC_MANAGER";

    public const string KEY_HAPTIC_ENABLED = "haptic_enabled";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_HAPTIC_ENABLED);
    }
}
