using ZVCore.SaveData;

/// <summary>Bucket "BUCKET_GAMEPLAY": the game's own bucket: which of the first-level hints the player has outgrown.</summary>
public class BucketGameplay : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAY";

    public const string KEY_SAMPLE_LEY = "sample_ley";
    /// <summary>True once the player has chiselled a good part of a wall: the dragging hand is not shown again.</summary>
    public const string KEY_HINT_CHISEL_LEARNED = "hint_chisel_learned";
    /// <summary>True once the player has polished a sculpture to the end: "Rub to polish!" is not shown again.</summary>
    public const string KEY_HINT_POLISH_LEARNED = "hint_polish_learned";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_SAMPLE_LEY);
        AddKey(keyBucketDict, KEY_HINT_CHISEL_LEARNED);
        AddKey(keyBucketDict, KEY_HINT_POLISH_LEARNED);
    }
}
