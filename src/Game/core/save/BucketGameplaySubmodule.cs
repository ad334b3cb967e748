/*
 * Gathers the game's progress, money, upgrade and prize-box values into one settings-store entry.
 * AddKeys maps the item keys to this instance; the values themselves live in the table inherited
 * from BucketBase, and SaveToDisk writes that whole table when any one of them has changed. A
 * single value that cannot be written as JSON therefore holds back the save of all the others.
 */
using ZVCore.SaveData;

/// <summary>Bucket "BUCKET_GAMEPLAYSUBMODULE": the game's progress and kit values.</summary>
public class BucketGameplaySubmodule : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAYSUBMODULE";

    /// <summary>
    /// A whole-valued float put here, such as 250f, is written as 250 and comes back as an int
    /// after a load, so the type can differ from the one stored.
    /// </summary>
    public const string KEY_SIMPLE_BANK_MONEY = "simple_bank_money";
    public const string KEY_PROGRESS_MANAGER_LEVEL = "progress_manager_level";
    public const string KEY_PROGRESS_MANAGER_STAGE = "progress_manager_stage";
    public const string KEY_UPGRADE_MANAGER_UPGRADE = "upgrade_manager_upgrade";
    public const string KEY_WHILE_AWAY_TIME_STAMP = "while_away_time_stamp";
    public const string KEY_UPGRADE_PURCHASED = "upgrade_purchased";
    public const string KEY_UPGRADE_UNAFFORD_COST = "upgrade_unafford_cost";
    public const string KEY_UNLOCKED_ITEMS = "unlocked_items";
    public const string KEY_CURRENT_COSMETIC = "current_cosmetic";
    public const string KEY_PRIZE_BOX_KEYS = "prize_box_keys";
    public const string KEY_PRIZE_BOX_CURRENT_INDEX = "prize_box_current_index";
    public const string KEY_DOUBLE_BUTTON_IGNORE_COUNT = "double_button_ignore_count";
    /// <summary>
    /// This text is also the start of the no-cosmetic key below; the table compares whole keys, so
    /// the two stay separate values.
    /// </summary>
    public const string KEY_VISITS_TO_PRIZE_BOX_SCREEN = "visits_to_prize_box_screen";
    public const string KEY_COSMETIC_UNLOCK_INDEX = "cosmetic_unlock_index";
    public const string KEY_VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC = "visits_to_prize_box_screen_no_cosmetic";
    public const string KEY_UPGRADE_AFFORD_COST = "upgrade_afford_cost";

    public override string GetBucketKey() => BUCKET_KEY;

    /// <summary>
    /// A new key constant also needs its AddKey line here, or the routing map will not lead to this
    /// bucket.
    /// </summary>
    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_SIMPLE_BANK_MONEY);
        AddKey(keyBucketDict, KEY_PROGRESS_MANAGER_LEVEL);
        AddKey(keyBucketDict, KEY_PROGRESS_MANAGER_STAGE);
        AddKey(keyBucketDict, KEY_UPGRADE_MANAGER_UPGRADE);
        AddKey(keyBucketDict, KEY_WHILE_AWAY_TIME_STAMP);
        AddKey(keyBucketDict, KEY_UPGRADE_PURCHASED);
        AddKey(keyBucketDict, KEY_UPGRADE_UNAFFORD_COST);
        AddKey(keyBucketDict, KEY_UNLOCKED_ITEMS);
        AddKey(keyBucketDict, KEY_CURRENT_COSMETIC);
        AddKey(keyBucketDict, KEY_PRIZE_BOX_KEYS);
        AddKey(keyBucketDict, KEY_PRIZE_BOX_CURRENT_INDEX);
        AddKey(keyBucketDict, KEY_DOUBLE_BUTTON_IGNORE_COUNT);
        AddKey(keyBucketDict, KEY_VISITS_TO_PRIZE_BOX_SCREEN);
        AddKey(keyBucketDict, KEY_COSMETIC_UNLOCK_INDEX);
        AddKey(keyBucketDict, KEY_VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC);
        AddKey(keyBucketDict, KEY_UPGRADE_AFFORD_COST);
    }
}
