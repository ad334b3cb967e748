/*
 * Feeds the JSON reader and writer and the gzip codec with extreme and damaged input, first as
 * fixed cases and then as two seeded runs of 100,000 mutations each. In the reader run Mutate
 * edits a seed document, and whatever decodes must encode, decode again and match under
 * Difference. In the codec run MutateStream damages a packed text, which must then unpack to that
 * same text or to null. Both runs go through RunWithDeadline, which remembers the latest input so
 * that a hang can be reported with its cause. One further test sends a broken string through the
 * save store and a restart.
 */
using System.Diagnostics;
using System.IO;
using System.IO.Compression;
using System.Text;
using Chiselwork.Engine;
using Chiselwork.Game.Tests.Save;
using ZVCore.Utils;
using JsonSerializer = ZVCore.Utils.JsonSerializer;

namespace Chiselwork.Game.Tests.Reliability;

/// <summary>
/// The JSON reader and the gzip codec against text made to hurt them: very deep nesting, very long
/// tokens, broken surrogates, and a seeded run of mutated documents and streams. Nothing may throw,
/// hang or take the process down, and whatever reads must store and read back.
/// </summary>
public class HostileTextTests : SaveStoreTestBase
{
    private readonly Xunit.Abstractions.ITestOutputHelper m_output;

    public HostileTextTests(Xunit.Abstractions.ITestOutputHelper output) { m_output = output; }

    /// <summary>
    /// The nested case repeats an array and an object 50,000 times, giving 100,000 open levels,
    /// which a reader recursing without a limit could not survive: a stack overflow ends the
    /// process and cannot be caught. Twenty nines exceed the largest 64-bit value, about 9.2e18,
    /// and are refused instead of being turned into a float.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "arrays and objects alternating 100,000 deep", new StringBuilder().Insert(0, "[{\"a\":", 50_000).ToString() },
        { "a number past 64 bits", "99999999999999999999" },
        { "a number of 100,000 digits", new string('7', 100_000) },
        { "a lone minus", "-" },
        { "an unclosed string of a million characters", "\"" + new string('s', 1_000_000) },
        { "an unclosed string ending inside an escape", "\"\\u00" },
        { "a lone high surrogate at the end", "\"\\ud800" },
        { "a pair in the wrong order", "\"\\udc00\\ud800\"" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Hostile_text_is_refused_without_throwing(string meaning, string text)
    {
        object? value = JsonSerializer.JsonDecode(text, out bool success);
        Assert.False(success, meaning);
        Assert.Null(value);
    }

    public static TheoryData<string, string, object> Read => new()
    {
        { "a paired surrogate escape is one character", "\"\\ud834\\udd1e\"", "\U0001D11E" },
        { "the largest 64-bit int", "9223372036854775807", long.MaxValue },
        { "the smallest 64-bit int", "-9223372036854775808", long.MinValue },
        { "19 digits of leading zeros", "0000000000000000042", 42L },
        { "a float past its range reads as infinity", "1.5e999", float.PositiveInfinity },
        { "a float below its range reads as zero", "1.5e-999", 0f },
        { "a float of 10,000 digits", "0." + new string('3', 10_000), 1f / 3f },
    };

    [Theory]
    [MemberData(nameof(Read))]
    public void Edge_tokens_read_as_their_values(string meaning, string text, object expected)
    {
        object? value = JsonSerializer.JsonDecode(text, out bool success);
        Assert.True(success, meaning);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void A_lone_low_surrogate_escape_reads_as_that_character_and_writes_back_the_same()
    {
        // A low half on its own is accepted, while an escaped high half without its partner is
        // refused. Writing it back as an escape keeps the exact character, which raw UTF-8 could
        // not carry.
        string value = Assert.IsType<string>(JsonSerializer.JsonDecode("\"a\\udc00\""));
        Assert.Equal(new[] { 'a', '\udc00' }, value.ToCharArray());
        Assert.Equal("\"a\\udc00\"", JsonSerializer.JsonEncode(value));
    }

    [Fact]
    public void A_string_of_twenty_million_characters_reads_whole()
    {
        // The escape \n counts as one character, hence 20,000,001 in the result.
        string huge = "[\"" + new string('h', 20_000_000) + "\\n\"]";
        var list = Assert.IsType<List<object?>>(JsonSerializer.JsonDecode(huge));
        Assert.Equal(20_000_001, Assert.IsType<string>(list[0]).Length);
    }

    [Fact]
    public void A_list_that_holds_itself_cannot_be_written_and_does_not_hang_the_writer()
    {
        var list = new List<object?> { 1 };
        // The list now contains itself, so a writer that followed it without a limit would recurse
        // until the stack ran out. Null is its way of saying that the value cannot be written.
        list.Add(list);
        Assert.Null(JsonSerializer.JsonEncode(new Dictionary<string, object?> { ["loop"] = list }));
    }

    public static TheoryData<string, object> WrittenNumbers => new()
    {
        { "a double of one significant digit past 15 digits", 1e16 },
        { "a 64-bit int of one significant digit", 100_000_000_000_000_000L },
        { "a small double", 1e-5 },
        { "a double near its top", 1e300 },
    };

    [Theory]
    [MemberData(nameof(WrittenNumbers))]
    public void Every_number_the_writer_writes_reads_back(string meaning, object number)
    {
        string text = JsonSerializer.JsonEncode(new Dictionary<string, object?> { ["n"] = number })!;
        var table = JsonSerializer.JsonDecode(text, out bool success) as Dictionary<string, object?>;
        Assert.True(success, $"{meaning}: {text}");
        // Each of these numbers comes back as a float, even the 64-bit integer, so the expected
        // value is narrowed in the same way. For 1e300 the narrowing gives infinity, and that is
        // what the reader must return too.
        Assert.Equal((float)Convert.ToDouble(number), Assert.IsType<float>(table!["n"]));
    }

    [Fact]
    public void A_string_cut_through_a_surrogate_pair_does_not_cost_its_bucket()
    {
        string name = "Stone \U0001F5FF";
        Store.SetString("current_cosmetic", name[..^1]); // cut between the two halves
        Store.SetInt("progress_manager_level", 12);
        Restart();
        Assert.Equal(12, Store.GetInt("progress_manager_level", 0));
        Assert.Equal("Stone \ufffd", Store.GetString("current_cosmetic", ""));
    }

    // ---- Seeded mutation runs ------------------------------------------------------------------

    private const int FUZZ_INPUTS = 100_000;
    /// <summary>
    /// Covers a whole run of 100,000 inputs, not a single one.
    /// </summary>
    private static readonly TimeSpan s_fuzzDeadline = TimeSpan.FromSeconds(60);

    private static readonly string[] s_fragments =
    {
        "{", "}", "[", "]", "\"", ",", ":", "\\", "\\u", "\\ud800", "\\udc00", "\\ud83d\\ude00", "\ud800", "\udc00",
        "1", "-", ".", "e", "E+", "0.5", "12345678901", "1e5", "true", "fals", "null", " ", "\t", "\n", "\u0000", "\u00e9", "\uffff",
    };

    /// <summary>
    /// Joins three documents shaped like saved data with the corpus files named y_*.json. Mutate
    /// picks from the result by index, so adding or reordering seeds changes every input of the
    /// seeded run.
    /// </summary>
    private static string[] Seeds()
    {
        string corpus = Path.Combine(AppContext.BaseDirectory, "Reliability", "JsonCorpus");
        var seeds = new List<string>
        {
            "{\"MUSIC_ENABLED\":1, \"SFX_ENABLED\":0}",
            "{\"progress_manager_level\":12, \"simple_bank_money\":\"10000000000\", \"unlocked_items\":\"{\\\"savedList\\\":[\\\"hat\\\"]}\", \"f\":0.100000001490116}",
            "{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"H4sIAAAAAAAAA6tWKkpNzMnMS1eyMjTSUcpLzE1VslIqSE3OzNQrSa0oAQBn+2p6HQAAAA==\"}",
        };
        // Decoding to text replaces malformed bytes instead of throwing, so any file content can
        // serve as a seed.
        foreach (string file in Directory.GetFiles(corpus, "y_*.json"))
            seeds.Add(Encoding.UTF8.GetString(File.ReadAllBytes(file)));
        return seeds.ToArray();
    }

    private static string Mutate(Random random, string[] seeds)
    {
        var text = new StringBuilder(seeds[random.Next(seeds.Length)]);
        // Makes one to four edits, each applied to the result of the one before.
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // The position may equal the length, which means appending for the inserting edits;
            // those that need an existing character check for it and otherwise do nothing.
            int at = text.Length == 0 ? 0 : random.Next(text.Length + 1);
            switch (random.Next(7))
            {
                case 0: // replace one character
                    if (at < text.Length) text[at] = (char)random.Next(0x80);
                    break;
                case 1: // insert a fragment
                    text.Insert(at, s_fragments[random.Next(s_fragments.Length)]);
                    break;
                case 2: // delete a span
                    if (at < text.Length) text.Remove(at, Math.Min(text.Length - at, 1 + random.Next(8)));
                    break;
                case 3: // repeat a span many times (deep nesting, long tokens)
                    if (at < text.Length)
                    {
                        string span = text.ToString(at, Math.Min(text.Length - at, 1 + random.Next(6)));
                        // Inserts 2 to 399 copies of up to six characters, so one edit can add
                        // nearly 2,400 characters, or as many nested levels when the span is "[".
                        text.Insert(at, span, random.Next(2, 400));
                    }
                    break;
                case 4: // cut off
                    // This can empty the text; the position is then 0 for the next edit, and an
                    // empty document is a valid input for the reader.
                    text.Length = at;
                    break;
                case 5: // splice in another seed
                    text.Insert(at, seeds[random.Next(seeds.Length)]);
                    break;
                default: // a random character anywhere in UTF-16, surrogates included
                    text.Insert(at, (char)random.Next(0x10000));
                    break;
            }
        }
        return text.ToString();
    }

    /// <summary>Runs <paramref name="check"/> on a worker thread with a deadline, so a hang fails the test instead of stalling it.</summary>
    private static void RunWithDeadline(string what, Action<Action<string>> check)
    {
        // The worker stores each input here before using it, so after a timeout this holds the one
        // it is stuck on. Volatile access makes the latest value visible to the waiting thread.
        string current = "";
        var worker = Task.Run(() => check(input => Volatile.Write(ref current, input)));
        // Wait gives false on a timeout but does not stop the worker, which goes on running on its
        // pool thread.
        bool finished = worker.Wait(s_fuzzDeadline);
        string last = Volatile.Read(ref current);
        Assert.True(finished, $"{what} did not finish within {s_fuzzDeadline}; last input ({last.Length} characters): {Clip(last)}");
        if (worker.IsFaulted) throw worker.Exception!.InnerException!;
    }

    /// <summary>
    /// Keeps failure messages short, as inputs can run to many thousands of characters.
    /// </summary>
    private static string Clip(string s) => s.Length <= 300 ? s : s[..300] + "…";

    [Fact]
    [Trait("Category", "Slow")]
    public void A_hundred_thousand_mutated_documents_never_throw_and_what_reads_writes_back()
    {
        string[] seeds = Seeds();
        int read = 0;
        RunWithDeadline("the reader run", report =>
        {
            // The fixed seed makes input i the same on each run with the same seeds, so the index
            // in a failure message is enough to find the case again.
            var random = new Random(20261223);
            for (int i = 0; i < FUZZ_INPUTS; i++)
            {
                string input = Mutate(random, seeds);
                report(input);
                object? value;
                bool success;
                try { value = JsonSerializer.JsonDecode(input, out success); }
                catch (Exception e) { throw new Xunit.Sdk.XunitException($"input {i} threw {e.GetType().Name}: {Clip(input)}"); }
                // Refusing a mutated document is a correct answer; only those that read go on to
                // the write and second read.
                if (!success) continue;
                read++;
                string? written = JsonSerializer.JsonEncode(value);
                if (written is null) throw new Xunit.Sdk.XunitException($"input {i} read but cannot be written: {Clip(input)}");
                object? again = JsonSerializer.JsonDecode(written, out bool readAgain);
                if (!readAgain) throw new Xunit.Sdk.XunitException($"input {i} was written as text that does not read back: {Clip(written)}");
                // Compares values and not texts, because number formatting and replaced surrogates
                // may change the text without being a loss.
                string? difference = Difference(value, again, "$");
                if (difference is not null) throw new Xunit.Sdk.XunitException($"input {i} changed in a write and read: {difference}; input {Clip(input)}");
            }
        });
        m_output.WriteLine($"{FUZZ_INPUTS} mutated documents, {read} readable, each written and read back");
        // At least 5,001 of the 100,000 inputs must decode; with fewer, the run would mostly
        // exercise the refusal path and prove little about writing back.
        Assert.True(read > FUZZ_INPUTS / 20, $"only {read} mutated inputs were readable: the run hardly reached the value readers");
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_hundred_thousand_mutated_gzip_streams_unpack_whole_or_not_at_all()
    {
        // Covers two small tables, a long repetitive text ending in characters outside ASCII, and
        // the empty text, which packs to no bytes.
        string[] texts =
        {
            "{\"progress_manager_level\":12, \"simple_bank_money\":\"10000000000\"}",
            "{\"MUSIC_ENABLED\":1, \"SFX_ENABLED\":0}",
            new string('a', 3000) + "caf\u00e9 \U0001F600",
            "",
        };
        var packed = new byte[texts.Length][];
        // The Base64 layer is taken off once here, so that MutateStream can damage the gzip bytes
        // directly and wrap them again.
        for (int t = 0; t < texts.Length; t++) packed[t] = Convert.FromBase64String(Compression.CompressStringGZip(texts[t]));
        int unpacked = 0;
        RunWithDeadline("the codec run", report =>
        {
            var random = new Random(1223);
            for (int i = 0; i < FUZZ_INPUTS; i++)
            {
                int t = random.Next(texts.Length);
                string input = MutateStream(random, packed[t]);
                report(input);
                string? result;
                try { result = Compression.DecompressStringGZip(input); }
                catch (Exception e) { throw new Xunit.Sdk.XunitException($"input {i} threw {e.GetType().Name}: {Clip(input)}"); }
                // Null is how the codec refuses a stream, and it is the expected answer for most
                // kinds of damage.
                if (result is null) continue;
                unpacked++;
                // A damaged stream that still unpacks must give the text it was made from (its checks
                // held), or, for a header field the content does not depend on, the same text anyway.
                if (result.Length == 0 && string.IsNullOrWhiteSpace(input)) continue; // no bytes at all: the empty text
                // This also covers a stream with a second copy appended: it may be refused or give
                // the text once, but not twice.
                if (result != texts[t]) throw new Xunit.Sdk.XunitException($"input {i} unpacked to other text ({result.Length} characters): {Clip(input)}");
            }
        });
        m_output.WriteLine($"{FUZZ_INPUTS} mutated streams, {unpacked} unpacked (each to its original text)");
        // If nothing unpacked, refusing everything would pass unnoticed; if everything did, the
        // mutations would not have damaged anything.
        Assert.True(unpacked > 0 && unpacked < FUZZ_INPUTS, $"{unpacked} of {FUZZ_INPUTS} mutated streams unpacked");
    }

    private static string MutateStream(Random random, byte[] stream)
    {
        // Works on a copy, because the same packed array is drawn again for later inputs.
        var bytes = new List<byte>(stream);
        // The cases below pick a random index and so need at least one byte.
        if (bytes.Count == 0) bytes.Add((byte)random.Next(256)); // the empty text packs to nothing
        switch (random.Next(6))
        {
            case 0: // flip bits
                // Flips one to three bits. Two flips can hit the same bit and cancel out, so an
                // unharmed stream is a possible result.
                for (int n = 1 + random.Next(3); n > 0; n--) { int at = random.Next(bytes.Count); bytes[at] ^= (byte)(1 << random.Next(8)); }
                break;
            case 1: // cut off
                // Keeps fewer bytes than there were, so at least one is lost; keeping none gives
                // an empty Base64 string, the case the caller passes over.
                int keep = random.Next(bytes.Count);
                bytes.RemoveRange(keep, bytes.Count - keep);
                break;
            case 2: // append junk or a second stream
                if (random.Next(2) == 0) for (int n = random.Next(1, 40); n > 0; n--) bytes.Add((byte)random.Next(256));
                else bytes.AddRange(stream);
                break;
            case 3: // overwrite a byte of the header or the trailer
                // Picks one of the first ten bytes or one of the last eight; the Min and Max keep
                // the index valid for streams shorter than that.
                int pos = random.Next(2) == 0 ? random.Next(Math.Min(10, bytes.Count)) : Math.Max(0, bytes.Count - 1 - random.Next(8));
                bytes[pos] = (byte)random.Next(256);
                break;
            case 4: // damage the Base64 text itself
                var text = new StringBuilder(Convert.ToBase64String(bytes.ToArray()));
                // Besides the Base64 digits it holds padding, white space, which the .NET decoder
                // skips, and characters that standard Base64 does not know.
                const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/= \n-_*";
                for (int n = 1 + random.Next(3); n > 0; n--)
                {
                    int at = random.Next(text.Length + 1);
                    // A position at the end has no character to replace, so it falls through to
                    // the insert.
                    if (random.Next(2) == 0 && at < text.Length) text[at] = alphabet[random.Next(alphabet.Length)];
                    else text.Insert(at, alphabet[random.Next(alphabet.Length)]);
                }
                return text.ToString();
            default: // random bytes with a gzip header
                // Discards the packed text altogether, so what follows the header is noise of 0 to
                // 63 bytes, and the caller still accepts only null or the chosen text.
                bytes = new List<byte> { 0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 0xff };
                for (int n = random.Next(0, 64); n > 0; n--) bytes.Add((byte)random.Next(256));
                break;
        }
        return Convert.ToBase64String(bytes.ToArray());
    }

    // Where two read values differ (numbers go through the writer's 15 digits), or null.
    private static string? Difference(object? a, object? b, string path)
    {
        // Walks both values together and returns the path of the first mismatch, such as $.a[2].
        // The first value comes from the mutated input and the second from its rewritten text, so
        // only the second is expected to carry the writer's changes.
        switch (a)
        {
            case Dictionary<string, object?> ta:
                if (b is not Dictionary<string, object?> tb || ta.Count != tb.Count) return $"{path}: table changed";
                // With equal counts, finding each key of the first table in the second is enough;
                // no search the other way is needed. Keys are looked up in their stored form, as
                // they pass through the same surrogate replacement as strings.
                foreach (var (key, value) in ta)
                {
                    if (!tb.TryGetValue(WithBrokenPairsReplaced(key), out object? other)) return $"{path}: member '{key}' lost";
                    string? d = Difference(value, other, $"{path}.{key}");
                    if (d is not null) return d;
                }
                return null;
            case List<object?> la:
                if (b is not List<object?> lb || la.Count != lb.Count) return $"{path}: list changed";
                for (int i = 0; i < la.Count; i++)
                {
                    string? d = Difference(la[i], lb[i], $"{path}[{i}]");
                    if (d is not null) return d;
                }
                return null;
            case string s:
                // A high surrogate without its low half is stored as the replacement character.
                return b is string sb && sb == WithBrokenPairsReplaced(s) ? null : $"{path}: string changed";
            // Must stand before the general number case, which would otherwise take infinity as
            // well. JSON has no form for it, so null is the right result here.
            case float f when !float.IsFinite(f):
                return b is null ? null : $"{path}: a float with no JSON form did not become null";
            case int or long or float:
                // The number type may change on the way, for instance from long to float, so both
                // sides are compared as doubles. If the second is no number it becomes NaN, which
                // fails the comparison below and is reported.
                double x = Convert.ToDouble(a), y = b is int or long or float ? Convert.ToDouble(b) : double.NaN;
                // The tolerance is relative: 1e17 may move by 1e11, while zero must come back as
                // exactly zero.
                return Math.Abs(x - y) <= Math.Abs(x) * 1e-6 ? null : $"{path}: number {a} became {b}";
            default:
                return Equals(a, b) ? null : $"{path}: {a} became {b}";
        }
    }

    /// <summary>
    /// Models what the writer does to text, so that Difference can tell the expected replacement
    /// from real damage.
    /// </summary>
    private static string WithBrokenPairsReplaced(string s)
    {
        var builder = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]))) builder.Append('\ufffd');
            else builder.Append(c);
        }
        return builder.ToString();
    }
}
