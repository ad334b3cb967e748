namespace ZVCore.SaveData;

/// <summary>Bucket "BUCKET_PALETTE": palette values of the core (not registered by this game).</summary>
public class BucketPalette : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_PALETTE";

    public const string KEY_COLOR_BLIND_ON = "COLOR_BLIND_ON";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_COLOR_BLIND_ON);
    }
}
