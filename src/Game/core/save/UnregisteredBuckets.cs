namespace ZVCore.SaveData;

// The core's buckets that this game does not register: their keys are declared so that a game
// built on the framework can route them, and this game never reads or writes them.

/// <summary>Bucket "BUCKET_BANK": bank values of the core (not registered by this game).</summary>
public class BucketBank : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_BANK";

    public const string KEY_BANK_CURRENCY_AMMOUNT = "bank_currency_ammount";
    public const string KEY_BANK_CURRENCY_GIFT_REGISTRATION = "bank_currency_gift_registration";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_BANK_CURRENCY_AMMOUNT);
        AddKey(keyBucketDict, KEY_BANK_CURRENCY_GIFT_REGISTRATION);
    }
}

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

/// <summary>Bucket "BUCKET_QUESTS": quest values of the core (not registered by this game).</summary>
public class BucketQuests : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_QUESTS";

    public const string KEY_QUEST_COMPLETE = "questComplete";
    public const string KEY_QUEST_ACTIVE = "questActive";
    public const string KEY_SUB_QUEST_COMPLETE = "subQuestComplete";
    public const string KEY_SUB_QUEST_STEP = "subQuestStep";
    public const string KEY_ELEMENT_IS_RUNNING = "elementIsRunning";
    public const string KEY_OBJECTIVE_ACCUMULATION = "objectiveAccumulation";

    public override string GetBucketKey() => BUCKET_KEY;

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

/// <summary>Bucket "BUCKET_SPECIAL_OFFER": special-offer values of the core (not registered by this game).</summary>
public class BucketSpecialOffer : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_SPECIAL_OFFER";

    public const string KEY_LAST_OFFER_TIME = "last_offer_time";
    public const string KEY_REPEAT_COOLDOWN_BOOTS_AT_LAST_SHOWN = "repeat_cooldown_boots_at_last_shown";
    public const string KEY_REPEAT_COOLDOWN_SESSIONS_AT_LAST_SHOWN = "repeat_cooldown_sessions_at_last_shown";
    public const string KEY_REPEAT_COOLDOWN_LAST_SHOWN_TIME = "repeat_cooldown_last_shown_time";
    public const string KEY_REPEAT_SHOWN_COUNT = "repeat_shown_count";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        AddKey(keyBucketDict, KEY_LAST_OFFER_TIME);
        AddKey(keyBucketDict, KEY_REPEAT_COOLDOWN_BOOTS_AT_LAST_SHOWN);
        AddKey(keyBucketDict, KEY_REPEAT_COOLDOWN_SESSIONS_AT_LAST_SHOWN);
        AddKey(keyBucketDict, KEY_REPEAT_COOLDOWN_LAST_SHOWN_TIME);
        AddKey(keyBucketDict, KEY_REPEAT_SHOWN_COUNT);
    }
}
