/*
 * Routes the two audio switches to one settings-store entry; loading, change tracking and saving
 * come from BucketBase.
 */
namespace ZVCore.SaveData;

/// <summary>Bucket "Audio": the music and sound-effect switches.</summary>
public class BucketAudio : BucketBase
{
    public const string BUCKET_KEY = "Audio";

    /// <summary>
    /// Saved switches are found only by this exact text, upper case included.
    /// </summary>
    public const string KEY_MUSIC_ENABLED = "MUSIC_ENABLED";
    public const string KEY_SFX_ENABLED = "SFX_ENABLED";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_MUSIC_ENABLED);
        AddKey(keyBucketDict, KEY_SFX_ENABLED);
    }
}
