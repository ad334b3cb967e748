/*
 * Fixes the exact text that JsonEncode produces, down to digits, escapes and separators, because
 * stored data depends on it. Strings are also read back through JsonDecode, which ties the
 * writer's escapes to the reader's. A null result means that the value cannot be written, which
 * differs from the text "null" written for a null value.
 */
using ZVCore.Utils;

namespace Chiselwork.Game.Tests.Save;

public class JsonWriterTests
{
    /// <summary>
    /// Numbers are written with 15 significant digits, so 0.1f, which is 0.10000000149011612 as a
    /// double, ends in ...490116. An exponent form needs a decimal point because the reader refuses
    /// a token like 1E-07. A long past 15 digits loses its last digits and, having a point, reads
    /// back as a float.
    /// </summary>
    public static TheoryData<string, object?, string> Numbers => new()
    {
        { "float 0.1 widened to double, 15 digits", 0.1f, "0.100000001490116" },
        { "int without decimal point", 5, "5" },
        { "negative int", -3, "-3" },
        { "smallest int", int.MinValue, "-2147483648" },
        { "long past 32 bits", 10_000_000_000L, "10000000000" },
        { "long past 15 digits goes to exponent form", 1234567890123456789L, "1.23456789012346E+18" },
        { "large float in exponent form", 1e20f, "1.00000002004088E+20" },
        { "exponent form keeps a decimal point so that it reads back", 1e-7, "1.0E-07" },
        { "double half", 0.5, "0.5" },
        { "NaN has no JSON form and is written as null", float.NaN, "null" },
        { "infinity has no JSON form and is written as null", double.PositiveInfinity, "null" },
        { "bool true", true, "true" },
        { "none", null, "null" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Scalars_are_written_as_the_stored_form_expects(string meaning, object? value, string expected)
    {
        Assert.True(JsonSerializer.JsonEncode(value) == expected, $"{meaning}: got {JsonSerializer.JsonEncode(value)}");
    }

    public static TheoryData<string, string, string> Strings => new()
    {
        { "quote, backslash, line feed, accented e", "a\"b\\c\nd\u00e9", "\"a\\\"b\\\\c\\nd\\u00e9\"" },
        { "the named control escapes", "\b\t\f\r", "\"\\b\\t\\f\\r\"" },
        { "vertical tab as lowercase hex", "\u000b", "\"\\u000b\"" },
        { "delete and above are escaped", "\u007f\u20ac", "\"\\u007f\\u20ac\"" },
        { "each half of a surrogate pair escaped", "\U0001F600", "\"\\ud83d\\ude00\"" },
        { "solidus and tilde unchanged", "a/b~", "\"a/b~\"" },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_are_escaped_and_read_back_unchanged(string meaning, string text, string expected)
    {
        string? written = JsonSerializer.JsonEncode(text);
        Assert.True(written == expected, $"{meaning}: got {written}");
        Assert.Equal(text, JsonSerializer.JsonDecode(written) as string);
    }

    [Fact]
    public void Tables_and_lists_use_comma_space_separators_in_enumeration_order()
    {
        var table = new Dictionary<string, object?>
        {
            ["MUSIC_ENABLED"] = 1,
            ["SFX_ENABLED"] = 0,
            ["list"] = new List<object?> { "a", 2, null },
            ["array"] = new[] { 1, 2 },
        };
        // Entries are parted by a comma and a space, with no space after the colon, and an int
        // array is written just like a list. The order is the one in which the dictionary was
        // filled.
        Assert.Equal("{\"MUSIC_ENABLED\":1, \"SFX_ENABLED\":0, \"list\":[\"a\", 2, null], \"array\":[1, 2]}", JsonSerializer.JsonEncode(table));
    }

    [Fact]
    public void A_value_it_cannot_write_fails_the_whole_result()
    {
        // The writable entry comes first, so output has already begun when the bad one is met. The
        // result must still be null and not a partial object.
        var table = new Dictionary<string, object?> { ["ok"] = 1, ["bad"] = new object() };
        Assert.Null(JsonSerializer.JsonEncode(table));
        Assert.Null(JsonSerializer.JsonEncode(DateTime.UnixEpoch));
    }
}
