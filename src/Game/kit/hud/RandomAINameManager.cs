using ZVCore.Extensions;

/// <summary>
/// Display names for computer-controlled opponents: a general list in Latin, Han, kana and Hangul
/// scripts and a restricted list in Latin letters, digits and symbols only. Names are handed out in
/// list order from one cursor shared by both lists; the only randomness is <see cref="ShuffleList"/>.
/// </summary>
public static class RandomAINameManager
{
    private static readonly string[] BOYS =
    {
        "Aiden", "Alex", "Alexander", "Andrew", "Anthony", "Austin", "Benjamin", "Blake", "Brandon", "Caleb",
        "Cameron", "Carter", "Charlie", "Christian", "Connor", "Daniel", "David", "Dylan", "Elijah", "Ethan",
        "Evan", "Finn", "Gabriel", "Gavin", "Henry", "Hunter", "Isaac", "Jack", "Jacob", "Jake",
        "James", "Jason", "Jayden", "John", "Jordan", "Joseph", "Joshua", "Julian", "Kevin", "Leo",
        "Liam", "Logan", "Lucas", "Luke", "Mason", "Matthew", "Max", "Michael", "Nathan", "Nicholas",
        "Noah", "Oliver", "Owen", "Ryan", "Samuel", "Sebastian", "Thomas", "Tyler", "William", "Wyatt",
        "Xavier", "Zach",
    };

    private static readonly string[] CHINESE_MEN =
    {
        "张伟", "王伟", "李伟", "刘伟", "王勇", "李强", "张勇", "王磊", "李军", "张磊",
        "王强", "李勇", "刘洋", "张军", "王军", "李磊", "张涛", "王涛", "李杰", "刘杰",
    };

    private static readonly string[] JAPANESE_BOYS =
    {
        "はると", "りく", "そうた", "ゆうと", "ひなた", "れん", "そら", "ゆうま", "だいき", "かいと", "いつき",
    };

    private static readonly string[] KOREAN_BOYS =
    {
        "민준", "지훈", "서준", "도윤", "예준", "시우", "하준", "주원", "현우", "동현",
    };

    private static readonly string[] NICKNAMES_FIRST =
    {
        "Baller", "Bird", "Blade", "Boomer", "Bullet", "Champ", "Cobra", "Comet", "Dash", "Falcon",
        "Flash", "Ghost", "Hawk", "Jet", "Maverick", "Ninja", "Rocket", "Shadow", "Spike", "Storm",
        "Tank", "Thunder", "Viper", "Wiz",
    };

    // The nicknames of the first group that the restricted list leaves out.
    private const int RESTRICTED_SKIPPED_NICKNAMES = 3;

    private static readonly string[] GIRLS =
    {
        "Abigail", "Addison", "Alexa", "Alice", "Amelia", "Anna", "Aria", "Aubrey", "Audrey", "Ava",
        "Bella", "Brooke", "Chloe", "Claire", "Eleanor", "Elena", "Ella", "Emily", "Emma", "Evelyn",
        "Faith", "Grace", "Hailey", "Hannah", "Harper", "Isabella", "Ivy", "Jasmine", "Jessica", "Jordan",
        "Julia", "Kayla", "Layla", "Leah", "Lily", "Lucy", "Madison", "Maya", "Mia", "Natalie",
        "Nora", "Olivia", "Paige", "Penelope", "Riley", "Ruby", "Samantha", "Sarah", "Savannah", "Scarlett",
        "Sofia", "Sophie", "Stella", "Taylor", "Valentina", "Victoria", "Violet", "Willow", "Yasmin", "Zara",
        "Zoe",
    };

    private static readonly string[] CHINESE_WOMEN =
    {
        "王芳", "王秀英", "李娜", "张敏", "李静", "王静", "刘芳", "张丽", "李秀英", "王丽",
        "张静", "李敏", "王敏", "张秀英", "刘秀英", "李丽", "张艳", "王艳", "李芳", "王秀兰",
    };

    private static readonly string[] JAPANESE_GIRLS =
    {
        "はな", "ひまり", "ゆい", "めい", "ひなた", "あおい", "りん", "ゆな", "さくら", "みお", "さな",
    };

    private static readonly string[] KOREAN_GIRLS =
    {
        "서연", "민서", "지우", "서윤", "하은", "지민", "수아", "하윤", "지유", "윤서",
    };

    private static readonly string[] NICKNAMES_SECOND =
    {
        "Blaze", "Blueberry", "Bubbles", "Butterfly", "Candy", "Cherry", "Cookie", "Crystal", "Fairy", "Firefly",
        "Glitter", "Honey", "Kitty", "Luna", "Misty", "Peaches", "Pixie", "Rainbow", "Skye", "Sparkle",
        "Star", "Sunny", "Twister", "Venus", "Manuel", "Haruto",
    };

    private static readonly string[] HANDLES =
    {
        "Jay", "Yeet", "Jellybean", "Potato", "Banana", "Goose", "1995", "555", "xXSniperXx", "Noob_Master",
        "GG_EZ", "Pro123", "_Shadow_", "Mr.Bean", "Captain-K", "Tater*Tot", "Wafflez", "Pickle99", "Sk8er", "L33t",
        "Boss.Man", "Zoomer", "Chillz", "Nacho", "Toast", "Bagel", "Mochi", "Pretzel", "Muffin", "Donut",
        "Kiwi", "Mango", "Papaya", "Lemon8", "Coco", "Pepper", "Salty", "Spicy", "Sugar", "Cupcake",
        "TurboX", "MegaMax", "UltraZ", "Hyper_J", "Quick.Silver", "Dizzy", "Wobble", "Zigzag", "Snooze", "Yawn",
        "NoScope", "HeadShot", "Clutch", "Ace", "K.O.", "Combo", "Loot", "Respawn", "AFK", "BRB",
        "007", "42", "1337", "2000", "9000", "123", "777", "2024", "99", "404",
        "Moose", "Duck", "Llama", "Otter", "Panda", "Sloth", "Walrus", "Badger", "Hamster", "Ferret",
        "Cap'n", "Doc", "Prof", "Sir-Lag", "Lady.Luck", "King_K", "Queen_B", "Baron", "Duke", "Chief",
        "Pixel", "Glitch", "Byte", "Bitz", "Noodle", "Tofu", "Waffle", "Sprout", "Beans", "Pogo",
    };

    /// <summary>The cursor, shared by both lists.</summary>
    internal static int m_currentIndex;

    /// <summary>The general list (255 names).</summary>
    internal static string[] m_nameList = BuildGeneralList();

    /// <summary>The list in Latin letters, digits and symbols only (270 names).</summary>
    internal static string[] m_nameListRestricted = BuildRestrictedList();

    static RandomAINameManager()
    {
        // Each engine host starts with the built-in order and the cursor at the first name.
        EngineHost.RegisterStaticReset(ResetToBuiltIn);
    }

    /// <summary>The general list's name at the cursor; the cursor then moves on and wraps at the list's end.</summary>
    public static string GetRandomName()
    {
        // Restricted draws can leave the shared cursor past this shorter list's end: start it over.
        if (m_currentIndex < 0 || m_currentIndex >= m_nameList.Length) m_currentIndex = 0;
        string name = m_nameList[m_currentIndex];
        m_currentIndex++;
        if (m_currentIndex >= m_nameList.Length) m_currentIndex = 0;
        return name;
    }

    /// <summary>The restricted list's name at the cursor; the cursor then moves on and wraps at that list's end.</summary>
    public static string GetRandomNameRestricted()
    {
        if (m_currentIndex < 0 || m_currentIndex >= m_nameListRestricted.Length) m_currentIndex = 0;
        string name = m_nameListRestricted[m_currentIndex];
        m_currentIndex++;
        if (m_currentIndex >= m_nameListRestricted.Length) m_currentIndex = 0;
        return name;
    }

    /// <summary>Shuffles both lists in place, first seeding the shared generator when <paramref name="newSeed"/> is positive; the cursor stays.</summary>
    public static void ShuffleList(int newSeed)
    {
        if (newSeed > 0) GameRandom.InitState(newSeed);
        m_nameList.Shuffle();
        m_nameListRestricted.Shuffle();
    }

    internal static void ResetToBuiltIn()
    {
        m_currentIndex = 0;
        m_nameList = BuildGeneralList();
        m_nameListRestricted = BuildRestrictedList();
    }

    private static string[] BuildGeneralList()
    {
        var list = new List<string>(255);
        list.AddRange(BOYS);
        list.AddRange(CHINESE_MEN);
        list.AddRange(JAPANESE_BOYS);
        list.AddRange(KOREAN_BOYS);
        list.AddRange(NICKNAMES_FIRST);
        list.AddRange(GIRLS);
        list.AddRange(CHINESE_WOMEN);
        list.AddRange(JAPANESE_GIRLS);
        list.AddRange(KOREAN_GIRLS);
        list.AddRange(NICKNAMES_SECOND);
        return list.ToArray();
    }

    private static string[] BuildRestrictedList()
    {
        var list = new List<string>(270);
        list.AddRange(BOYS);
        for (int i = RESTRICTED_SKIPPED_NICKNAMES; i < NICKNAMES_FIRST.Length; i++) list.Add(NICKNAMES_FIRST[i]);
        list.AddRange(GIRLS);
        list.AddRange(NICKNAMES_SECOND);
        list.AddRange(HANDLES);
        return list.ToArray();
    }
}
