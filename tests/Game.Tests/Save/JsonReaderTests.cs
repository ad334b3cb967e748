/*
 * Pins down what JsonDecode returns for small texts: the .NET type of each number, the failures,
 * the container types, the nesting limit and its behaviour on damaged input. The type matters as
 * much as the value, because callers test for it with patterns such as "is int". Results come in
 * two parts, the value and the success flag, and the tests look at both where a null could mean
 * either.
 */
using System.Text;
using ZVCore.Utils;

namespace Chiselwork.Game.Tests.Save;

public class JsonReaderTests
{
    /// <summary>
    /// The token's length counts as well as its value. -2147483648 fits an int but is expected as a
    /// long, while -2147483647, just as long, stays an int. From 12 characters on even 000000000005
    /// is a long. The writer's text for int.MinValue therefore reads back as a long.
    /// </summary>
    public static TheoryData<string, string, object> NumberTokens => new()
    {
        { "9 characters: 32-bit int", "123456789", 123456789 },
        { "10-digit epoch seconds that fit 32 bits stay int", "1766471000", 1766471000 },
        { "10 digits past 32 bits: 64-bit", "2147483648", 2147483648L },
        { "11 characters at -2^31: 64-bit", "-2147483648", -2147483648L },
        { "11 characters inside 32 bits: int", "-2147483647", -2147483647 },
        { "12 or more characters: always 64-bit", "000000000005", 5L },
        { "a decimal point makes a float", "0.100000001490116", 0.1f },
        { "float with exponent", "1.00000002004088E+20", 1e20f },
        { "negative zero int", "-0", 0 },
    };

    [Theory]
    [MemberData(nameof(NumberTokens))]
    public void Number_width_follows_the_token(string meaning, string token, object expected)
    {
        object? value = JsonSerializer.JsonDecode(token, out bool success);
        Assert.True(success, meaning);
        Assert.Equal(expected.GetType(), value!.GetType());
        Assert.Equal(expected, value);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "exponent without a decimal point is not an int", "1e5" },
        { "sign inside the token", "1-2" },
        { "unclosed string", "\"abc" },
        { "backslash at the end", "\"abc\\" },
        { "high surrogate not followed by a low one", "\"\\ud83dx\"" },
        { "high surrogate followed by a non-surrogate escape", "\"\\ud83d\\u0041\"" },
        { "short unicode escape", "\"\\u12\"" },
        { "uppercase literal", "True" },
        { "missing colon", "{\"a\" 1}" },
        { "unquoted name", "{a:1}" },
        { "unclosed object", "{\"a\":1" },
        { "unclosed array", "[1, 2" },
        { "empty text", "" },
        { "only whitespace", " \t\r\n" },
        { "leading plus", "+1" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bad_text_gives_none_and_no_success(string meaning, string text)
    {
        // A JSON null also decodes to null, so the flag is what marks a failure.
        object? value = JsonSerializer.JsonDecode(text, out bool success);
        Assert.False(success, meaning);
        Assert.Null(value);
    }

    [Fact]
    public void Strings_objects_and_arrays_read_as_the_usual_types()
    {
        // The text also covers leading space, ignored text after the closing brace, and a repeated
        // name, where the last value wins.
        var table = Assert.IsType<Dictionary<string, object?>>(JsonSerializer.JsonDecode(
            " {\"a\" : \"x\\/y\\q\", \"a\": \"last\", \"pair\": \"\\ud83d\\ude00\", \"list\": [true, false, null, {}], \"e\": []} trailing"));
        Assert.Equal("last", table["a"]);
        Assert.Equal("\U0001F600", table["pair"]);
        var list = Assert.IsType<List<object?>>(table["list"]);
        Assert.Equal(new object?[] { true, false, null }, list.GetRange(0, 3));
        Assert.IsType<Dictionary<string, object?>>(list[3]);
        Assert.Empty(Assert.IsType<List<object?>>(table["e"]));
        // The first "a" above was overwritten, so its escapes are checked here on their own: \/
        // gives a slash and \q disappears.
        Assert.Equal("x/y", JsonSerializer.JsonDecode("\"x\\/y\\q\""));
    }

    [Theory]
    [InlineData(JsonSerializer.MAX_DEPTH, true)]
    [InlineData(JsonSerializer.MAX_DEPTH + 1, false)]
    [InlineData(200_000, false)]
    public void Nesting_is_bounded_so_hostile_text_cannot_overflow_the_stack(int depth, bool readable)
    {
        // A depth of 2 gives "[[]]", which is well formed, so only the depth limit can refuse this
        // text.
        string text = new string('[', depth) + new string(']', depth);
        JsonSerializer.JsonDecode(text, out bool success);
        Assert.Equal(readable, success);
        // This repeats the opening {"a": without a value or closing brace, so it must fail at any
        // depth, including the allowed one. It takes the object path down as far as the brackets
        // took the array path.
        JsonSerializer.JsonDecode(new StringBuilder().Insert(0, "{\"a\":", depth).ToString(), out success);
        Assert.False(success);
    }

    [Fact]
    public void Random_and_mangled_text_never_throws()
    {
        // The fixed seed gives the same texts on each run, so a failure can be repeated.
        var random = new Random(7);
        string sample = "{\"v\":[1, -2.5, \"s\\u00e9\\n\", true, null, {\"k\":12345678901}], \"w\":\"\\ud83d\\ude00\"}";
        const string alphabet = "{}[]\",:\\u0123456789abcdefnrtl.eE+- \t";
        for (int i = 0; i < 5000; i++)
        {
            var chars = sample.ToCharArray();
            // Next excludes its upper bound, so this makes 1 to 6 edits. The + 1 in the cut below
            // lets the text keep its full length, and it may also end up empty.
            int edits = 1 + random.Next(6);
            for (int e = 0; e < edits; e++) chars[random.Next(chars.Length)] = alphabet[random.Next(alphabet.Length)];
            string mangled = new string(chars, 0, random.Next(chars.Length + 1));
            // Success is not checked, since an edited text can still be valid JSON.
            var ex = Record.Exception(() => JsonSerializer.JsonDecode(mangled, out _));
            Assert.Null(ex);
        }
    }
}
