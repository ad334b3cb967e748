namespace ZVCore.SaveData;

/// <summary>Bucket "GDPR": consent values of the core (not registered by this game).</summary>
public class BucketGDPR : BucketBase
{
    public const string BUCKET_KEY = "GDPR";

    public const string KEY_AGREED = "agreed_";
    public const string KEY_TIME_AGREED = "time_agreed_";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_AGREED);
        AddKey(keyBucketDict, KEY_TIME_AGREED);
    }
}
