/*
 * Claims six quest keys for one stored entry and leaves loading, change tracking and saving to
 * BucketBase.
 */
namespace ZVCore.SaveData;

/// <summary>Bucket "BUCKET_QUESTS": quest values of the core (not registered by this game).</summary>
public class BucketQuests : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_QUESTS";

    /// <summary>
    /// The table tells upper from lower case, so questcomplete would be a different entry from
    /// questComplete.
    /// </summary>
    public const string KEY_QUEST_COMPLETE = "questComplete";
    public const string KEY_QUEST_ACTIVE = "questActive";
    public const string KEY_SUB_QUEST_COMPLETE = "subQuestComplete";
    public const string KEY_SUB_QUEST_STEP = "subQuestStep";
    public const string KEY_ELEMENT_IS_RUNNING = "elementIsRunning";
    public const string KEY_OBJECTIVE_ACCUMULATION = "objectiveAccumulation";

    public override string GetBucketKey() => BUCKET_KEY;

    /// <summary>
    /// This only fills the routing map; no value exists under these keys until SetValue or a load
    /// supplies one.
    /// </summary>
    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_QUEST_COMPLETE);
        AddKey(keyBucketDict, KEY_QUEST_ACTIVE);
        AddKey(keyBucketDict, KEY_SUB_QUEST_COMPLETE);
        AddKey(keyBucketDict, KEY_SUB_QUEST_STEP);
        AddKey(keyBucketDict, KEY_ELEMENT_IS_RUNNING);
        AddKey(keyBucketDict, KEY_OBJECTIVE_ACCUMULATION);
    }
}
