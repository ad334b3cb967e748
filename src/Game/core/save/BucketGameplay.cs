using ZVCore.SaveData;

/// <summary>Bucket "BUCKET_GAMEPLAY": the game's own bucket (holds no values yet).</summary>
public class BucketGameplay : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAY";

    public const string KEY_SAMPLE_LEY = "sample_ley";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_SAMPLE_LEY);
    }
}
