/*
 * Checks the two static name lists, the cursor that hands names out one by one, and the seeded
 * shuffle. The general and the restricted list share one cursor, so a draw from either moves the
 * position for both. Lists and cursor are static, and the tests rely on each new KitTestScene
 * bringing back the unshuffled lists and a cursor at 0. The content tests pin down where each
 * group of names begins and ends, and the rest follow the cursor and the order.
 */
using Chiselwork.Engine;

namespace Chiselwork.Game.Tests.Kit;

public class RandomAINameManagerTests
{
    /// <summary>
    /// These four checks require every character to lie in an inclusive range, so a single space,
    /// digit or letter from another script makes a name fail.
    /// </summary>
    private static bool IsLatinWord(string s) => s.All(c => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z');
    private static bool IsHan(string s) => s.All(c => c is >= '\u4E00' and <= '\u9FFF');
    private static bool IsHiragana(string s) => s.All(c => c is >= '\u3041' and <= '\u309F');
    private static bool IsHangul(string s) => s.All(c => c is >= '\uAC00' and <= '\uD7AF');

    /// <summary>
    /// An unknown script name throws, so a typing error in a test row fails that row instead of
    /// skipping its check.
    /// </summary>
    private static Func<string, bool> Script(string script) => script switch
    {
        "latin" => IsLatinWord,
        "han" => IsHan,
        "hiragana" => IsHiragana,
        "hangul" => IsHangul,
        _ => throw new ArgumentException(script),
    };

    /// <summary>
    /// The groups lie end to end: each start is the previous start plus its count, for example 62 +
    /// 20 = 82 and 82 + 11 = 93. The last one ends at 229 + 24 = 253, so entries 253 and 254 belong
    /// to none of them. Inserting a name shifts every later row.
    /// </summary>
    [Theory]
    [InlineData("boys", 0, 62, "latin", "Aiden", "Alex", "Zach", true)]
    [InlineData("Chinese men", 62, 20, "han", "张伟", "王伟", "刘杰", false)]
    [InlineData("Japanese boys", 82, 11, "hiragana", "はると", "りく", "いつき", false)]
    [InlineData("Korean boys", 93, 10, "hangul", "민준", "지훈", "동현", false)]
    [InlineData("first nicknames", 103, 24, "latin", "Baller", "Bird", "Wiz", true)]
    [InlineData("girls", 127, 61, "latin", "Abigail", "Addison", "Zoe", true)]
    [InlineData("Chinese women", 188, 20, "han", "王芳", "王秀英", "王秀兰", false)]
    [InlineData("Japanese girls", 208, 11, "hiragana", "はな", "ひまり", "さな", false)]
    [InlineData("Korean girls", 219, 10, "hangul", "서연", "민서", "윤서", false)]
    [InlineData("second nicknames", 229, 24, "latin", "Blaze", "Blueberry", "Venus", true)]
    public void General_list_groups(string group, int start, int count, string script, string first, string second, string last, bool alphabetical)
    {
        using var scene = new KitTestScene();
        var list = RandomAINameManager.m_nameList;
        Assert.Equal(255, list.Length);
        var names = list.Skip(start).Take(count).ToArray();
        Assert.Equal(first, names[0]);
        Assert.Equal(second, names[1]);
        Assert.Equal(last, names[^1]);
        Assert.True(names.All(Script(script)), group);
        // Ordinal comparison keeps the expected order the same whatever the culture of the
        // machine.
        if (alphabetical) Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
    }

    [Fact]
    public void General_list_quoted_names_and_doubles()
    {
        using var scene = new KitTestScene();
        var list = RandomAINameManager.m_nameList;
        Assert.Equal(new[] { "Aiden", "Alex", "Alexander" }, list[..3]);
        Assert.Equal(new[] { "张伟", "王伟", "李伟" }, list[62..65]);
        Assert.Equal(new[] { "Baller", "Bird", "Blade", "Boomer" }, list[103..107]);
        Assert.Equal("Viper", list[125]);
        // This slice crosses a border: 251 and 252 close the second nicknames, 253 and 254 are the
        // two entries outside the groups.
        Assert.Equal(new[] { "Twister", "Venus", "Manuel", "Haruto" }, list[251..255]);
        Assert.Equal(2, list.Count(n => n == "Jordan"));
        Assert.Equal(2, list.Count(n => n == "ひなた"));
        // Two names appear twice each, so 255 entries give 253 different ones.
        Assert.Equal(253, list.Distinct().Count());
    }

    [Fact]
    public void Restricted_list_holds_only_latin_letters_digits_and_symbols()
    {
        using var scene = new KitTestScene();
        var general = RandomAINameManager.m_nameList;
        var list = RandomAINameManager.m_nameListRestricted;
        Assert.Equal(270, list.Length);
        // The range above the space and up to the tilde is printable ASCII without the space, so
        // names with blanks or accents fail.
        Assert.All(list, n => Assert.True(n.Length > 0 && n.All(c => c is > ' ' and <= '~'), n));

        // The restricted list is made of slices of the general one: 62 + 21 + 61 + 26 = 170
        // entries, followed by 100 of its own. The nickname slice starts at 106 and not 103, which
        // leaves out the first three and makes Boomer its first entry.
        Assert.Equal(general[..62], list[..62]);
        Assert.Equal(general[106..127], list[62..83]);
        Assert.Equal("Boomer", list[62]);
        Assert.Equal(general[127..188], list[83..144]);
        Assert.Equal(general[229..255], list[144..170]);
        var handles = list[170..];
        Assert.Equal(100, handles.Length);
        foreach (var quoted in new[] { "Jay", "Yeet", "Jellybean", "Potato", "Banana", "Goose", "1995", "555" })
            Assert.Contains(quoted, handles);
        Assert.Equal(2, list.Count(n => n == "Jordan"));
    }

    [Fact]
    public void Names_come_in_order_and_wrap_at_the_end()
    {
        using var scene = new KitTestScene();
        var list = RandomAINameManager.m_nameList;
        // In spite of the method's name the draws follow list order; any randomness has to come
        // from ShuffleList beforehand.
        for (int i = 0; i < 255; i++) Assert.Equal(list[i], RandomAINameManager.GetRandomName());
        // The 256th call after start-up is the first name again.
        Assert.Equal(list[0], RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void Restricted_draws_share_the_cursor_and_wrap_at_their_own_end()
    {
        using var scene = new KitTestScene();
        var restricted = RandomAINameManager.m_nameListRestricted;
        // The general draw moves the shared cursor to 1, so the restricted draw continues with its
        // entry 1 and not 0.
        Assert.Equal(RandomAINameManager.m_nameList[0], RandomAINameManager.GetRandomName());
        Assert.Equal(restricted[1], RandomAINameManager.GetRandomNameRestricted());
        // These 268 draws use up entries 2 to 269, which puts the cursor at the restricted list's
        // end and makes the next draw wrap.
        for (int i = 2; i < 270; i++) RandomAINameManager.GetRandomNameRestricted();
        Assert.Equal(restricted[0], RandomAINameManager.GetRandomNameRestricted());
    }

    [Fact]
    public void General_draw_with_the_cursor_past_its_end_starts_over()
    {
        using var scene = new KitTestScene();
        // 260 is a valid position in the restricted list of 270 but beyond the general list of
        // 255. The general draw then restarts at entry 0 and leaves the cursor at 1; it does not
        // take the remainder, which would be entry 5.
        for (int i = 0; i < 260; i++) RandomAINameManager.GetRandomNameRestricted();
        Assert.Equal(260, RandomAINameManager.m_currentIndex);
        Assert.Equal(RandomAINameManager.m_nameList[0], RandomAINameManager.GetRandomName());
        Assert.Equal(1, RandomAINameManager.m_currentIndex);
    }

    [Fact]
    public void Shuffle_without_seed_moves_every_name_and_leaves_the_cursor()
    {
        using var scene = new KitTestScene();
        // Copies are taken first, so the comparison still holds if the shuffle reorders the arrays
        // in place.
        var before = RandomAINameManager.m_nameList.ToArray();
        var restrictedBefore = RandomAINameManager.m_nameListRestricted.ToArray();
        RandomAINameManager.GetRandomName();
        // A seed of 0 stands for no seed. The one call shuffles both lists and leaves the cursor
        // where the draw above put it.
        RandomAINameManager.ShuffleList(0);
        var after = RandomAINameManager.m_nameList;
        Assert.Equal(1, RandomAINameManager.m_currentIndex);
        // Equal when sorted means that the same names are there, only in another order.
        Assert.Equal(before.OrderBy(n => n, StringComparer.Ordinal), after.OrderBy(n => n, StringComparer.Ordinal));
        // Every name leaves its place (the two doubled names may land on each other's place).
        for (int i = 0; i < before.Length; i++)
            if (before[i] is not ("Jordan" or "ひなた")) Assert.NotEqual(before[i], after[i]);
        Assert.NotEqual(restrictedBefore, RandomAINameManager.m_nameListRestricted);
    }

    [Fact]
    public void Same_seed_gives_the_same_order_in_another_run()
    {
        // Each call opens and closes its own scene, so both shuffles start from the unshuffled
        // lists. Without that the second would reorder an already shuffled list and give another
        // result.
        string[] FirstShuffle()
        {
            using var scene = new KitTestScene();
            RandomAINameManager.ShuffleList(1234);
            return RandomAINameManager.m_nameList.Concat(RandomAINameManager.m_nameListRestricted).ToArray();
        }
        var first = FirstShuffle();
        var second = FirstShuffle();
        Assert.Equal(first, second);
        // A new scene also undoes the shuffle, which is why the first name is back at index 0.
        using var fresh = new KitTestScene();
        Assert.Equal("Aiden", RandomAINameManager.m_nameList[0]);
    }
}
