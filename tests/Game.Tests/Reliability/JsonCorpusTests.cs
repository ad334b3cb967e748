/*
 * Each corpus file name carries its expected outcome: y_ must be read, n_ must be refused, and i_
 * may go either way. Two sets of names hold the exceptions, and the tests check them in both
 * directions, so a change to the reader's number, escape or trailing-text rules also means
 * changing a set. The y_ values are compared with System.Text.Json through Difference, which walks
 * both trees together, while for n_ documents the success flag alone counts. The last test takes
 * all three groups, looks for exceptions and sends what was read through the writer and back.
 */
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using JsonSerializer = ZVCore.Utils.JsonSerializer;

namespace Chiselwork.Game.Tests.Reliability;

/// <summary>
/// The save store's JSON reader over a public corpus of valid, invalid and borderline documents:
/// it never throws or hangs, reads every valid document its number rules cover to the value a
/// strict parser gives, and refuses the invalid ones except where its documented leniency reads them.
/// </summary>
public class JsonCorpusTests
{
    /// <summary>
    /// The path starts at the test's output folder, so the corpus has to be copied there by the
    /// build.
    /// </summary>
    private static readonly string s_corpus = Path.Combine(AppContext.BaseDirectory, "Reliability", "JsonCorpus");

    // Valid documents the reader refuses: a number with an exponent but no "." is read as an int, and fails.
    private static readonly HashSet<string> s_validRefused = new()
    {
        "y_number.json", "y_number_0e+1.json", "y_number_0e1.json", "y_number_int_with_exp.json",
        "y_number_real_capital_e.json", "y_number_real_capital_e_neg_exp.json", "y_number_real_capital_e_pos_exp.json",
        "y_number_real_exponent.json", "y_number_real_neg_exp.json", "y_number_real_pos_exponent.json",
    };

    // Invalid documents the reader reads, each by a rule of its own.
    private static readonly HashSet<string> s_invalidRead = new()
    {
        // One value is read from the start of the text and what follows is ignored.
        "n_array_comma_after_close.json", "n_array_extra_close.json", "n_multidigit_number_then_00.json",
        "n_object_trailing_comment.json", "n_object_trailing_comment_open.json", "n_object_trailing_comment_slash_open.json",
        "n_object_trailing_comment_slash_open_incomplete.json", "n_object_with_trailing_garbage.json",
        "n_string_with_trailing_garbage.json", "n_structure_array_trailing_garbage.json", "n_structure_array_with_extra_array_close.json",
        "n_structure_close_unopened_array.json", "n_structure_double_array.json", "n_structure_number_with_trailing_garbage.json",
        "n_structure_object_followed_by_closing_object.json", "n_structure_object_with_trailing_garbage.json", "n_structure_trailing_#.json",
        // A number token is whatever the invariant number parser takes.
        "n_number_-01.json", "n_number_-2..json", "n_number_0.e1.json", "n_number_2.e-3.json", "n_number_2.e+3.json", "n_number_2.e3.json",
        "n_number_neg_int_starting_with_zero.json", "n_number_neg_real_without_int_part.json", "n_number_real_without_fractional_part.json",
        "n_number_with_leading_zero.json",
        // A backslash before an unknown letter drops both; other characters are taken as they are.
        "n_string_backslash_00.json", "n_string_escape_x.json", "n_string_escaped_ctrl_char_tab.json", "n_string_escaped_emoji.json",
        "n_string_invalid_backslash_esc.json", "n_string_invalid_utf8_after_escape.json", "n_string_unicode_CapitalU.json",
        "n_string_unescaped_ctrl_char.json", "n_string_unescaped_newline.json", "n_string_unescaped_tab.json",
    };

    /// <summary>
    /// Directory.GetFiles promises no order, so the names are sorted ordinally and failure lists
    /// come out the same on each machine. An empty prefix selects the whole corpus.
    /// </summary>
    private static IEnumerable<string> Files(string prefix) =>
        Directory.GetFiles(s_corpus, prefix + "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal)!;

    /// <summary>
    /// Malformed UTF-8 does not throw here: GetString puts U+FFFD in its place. The reader
    /// therefore works on text that has already been repaired, and a leading byte order mark stays
    /// in it as U+FEFF.
    /// </summary>
    private static string Text(string name) => Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(s_corpus, name)));

    [Fact]
    public void The_corpus_is_there()
    {
        // The other tests loop over whatever files they find and would pass on an empty folder, so
        // the exact counts are what prove that they tested something. Adding or removing a corpus
        // file means changing these figures.
        Assert.Equal(95, Files("y_").Count());
        Assert.Equal(188, Files("n_").Count());
        Assert.Equal(35, Files("i_").Count());
    }

    [Fact]
    public void Valid_documents_read_to_the_value_a_strict_parser_gives()
    {
        // Differences are collected instead of asserted one by one, so a single run names all the
        // files that went wrong.
        var wrong = new List<string>();
        foreach (string name in Files("y_"))
        {
            object? value = JsonSerializer.JsonDecode(Text(name), out bool success);
            // A listed name must really be refused. If the reader learns to read "1e5", for
            // example, the matching entries fail here until they are taken off the list.
            if (s_validRefused.Contains(name))
            {
                if (success) wrong.Add($"{name}: read, though its number rules refuse it");
                continue;
            }
            if (!success) { wrong.Add($"{name}: refused"); continue; }
            // The strict parser gets the raw bytes, not the text decoded for the reader. Its
            // elements are valid only until the document is disposed, so the comparison has to
            // finish within this pass of the loop.
            using var strict = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(s_corpus, name)));
            string? difference = Difference(strict.RootElement, value, "$");
            if (difference is not null) wrong.Add($"{name}: {difference}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Invalid_documents_are_refused_unless_a_documented_leniency_reads_them()
    {
        var wrong = new List<string>();
        foreach (string name in Files("n_"))
        {
            JsonSerializer.JsonDecode(Text(name), out bool success);
            // The two flags must agree, which catches both directions: an unlisted document that
            // was read is reported as "read", and a listed one such as n_number_-01.json that was
            // not is reported as "refused".
            if (success != s_invalidRead.Contains(name)) wrong.Add($"{name}: {(success ? "read" : "refused")}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Every_document_of_the_corpus_reads_or_fails_without_throwing_and_what_reads_writes_back()
    {
        foreach (string name in Files(""))
        {
            object? value = null;
            bool success = false;
            // The exception is caught so that the assertion can name the file. The lambda fills
            // the two outer variables, which keep their null and false if the call throws.
            var thrown = Record.Exception(() => value = JsonSerializer.JsonDecode(Text(name), out success));
            Assert.True(thrown is null, $"{name}: {thrown}");
            // A refusal is fine here for any document. The two tests above decide which y_ and n_
            // files must be read, and the i_ files have no required outcome.
            if (!success) continue;
            // What the reader gives, the writer stores and the reader takes back: a loaded bucket survives a save.
            string? written = JsonSerializer.JsonEncode(value);
            Assert.True(written is not null, $"{name}: read but cannot be written");
            // The value is not compared again, only the success flag counts: the writer must not
            // produce text that its own reader refuses.
            JsonSerializer.JsonDecode(written, out bool again);
            Assert.True(again, $"{name}: written as {written}, which does not read back");
        }
    }

    // Where the reader's value differs from the strict parser's, or null.
    private static string? Difference(JsonElement expected, object? actual, string path)
    {
        // The strict parser's kind picks the check, and containers call this method again for
        // their children. The path grows on the way down, as in "$.a[0]", and the first difference
        // found is passed straight back up, so one file gives at most one message.
        switch (expected.ValueKind)
        {
            case JsonValueKind.Object:
                if (actual is not Dictionary<string, object?> table) return $"{path}: expected an object, got {Describe(actual)}";
                // EnumerateObject yields repeated names separately while the reader's table holds
                // each name once, so the expected members are folded the same way before they are
                // counted. {"a":1,"a":2} becomes one member with the value 2.
                var last = new Dictionary<string, JsonElement>();
                foreach (var p in expected.EnumerateObject()) last[p.Name] = p.Value; // a repeated name: the last wins
                // With equal counts, finding each expected name below also proves that the reader
                // added none. Expected {a} against a table of {a, b} stops here with 1 against 2.
                if (last.Count != table.Count) return $"{path}: {last.Count} members expected, {table.Count} read";
                foreach (var (key, element) in last)
                {
                    if (!table.TryGetValue(key, out object? member)) return $"{path}: member '{key}' missing";
                    string? d = Difference(element, member, $"{path}.{key}");
                    if (d is not null) return d;
                }
                return null;
            case JsonValueKind.Array:
                if (actual is not List<object?> list) return $"{path}: expected an array, got {Describe(actual)}";
                // The lengths must match before the loop, because it indexes the reader's list by
                // the strict parser's position.
                if (list.Count != expected.GetArrayLength()) return $"{path}: {expected.GetArrayLength()} elements expected, {list.Count} read";
                int i = 0;
                foreach (var element in expected.EnumerateArray())
                {
                    string? d = Difference(element, list[i], $"{path}[{i}]");
                    if (d is not null) return d;
                    i++;
                }
                return null;
            case JsonValueKind.String:
                // The comparison is ordinal, on the unescaped text. The message shows the raw
                // token with its quotes and escapes, so control characters stay visible.
                return actual is string s && s == expected.GetString() ? null : $"{path}: expected the string {expected.GetRawText()}, got {Describe(actual)}";
            case JsonValueKind.Number:
                string raw = expected.GetRawText();
                // The type the reader chose decides the comparison. A float is held against the
                // same token parsed as a float, since 0.1f widened to double is 0.100000001490116
                // and would not equal 0.1. An int or long is held against an exact decimal, so a
                // lost digit shows. A value of another type counts as a difference.
                bool same = actual switch
                {
                    float f => f.Equals(float.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture)),
                    int n => decimal.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture) == n,
                    long n => decimal.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture) == n,
                    _ => false,
                };
                return same ? null : $"{path}: expected the number {raw}, got {Describe(actual)}";
            case JsonValueKind.True: return actual is true ? null : $"{path}: expected true, got {Describe(actual)}";
            case JsonValueKind.False: return actual is false ? null : $"{path}: expected false, got {Describe(actual)}";
            // The one kind left in a parsed document is null. Callers reach this only after the
            // reader reported success, so a null value here is a JSON null and not a failure.
            default: return actual is null ? null : $"{path}: expected null, got {Describe(actual)}";
        }
    }

    /// <summary>
    /// The type name tells apart values that print alike, such as "String 5" and "Int32 5".
    /// </summary>
    private static string Describe(object? v) => v is null ? "null" : $"{v.GetType().Name} {v}";
}
