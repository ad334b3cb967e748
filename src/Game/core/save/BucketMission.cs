namespace ZVCore.SaveData;

/// <summary>Bucket "BUCKET_MISSION": mission values of the core (not registered by this game).</summary>
public class BucketMission : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_MISSION";

    public const string KEY_CURRENT_QUEST_INDEX = "current_quest_index";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_CURRENT_QUEST_INDEX);
    }
}
