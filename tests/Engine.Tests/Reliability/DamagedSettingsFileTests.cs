/*
 * Boots the engine on a temporary folder whose settings.json was written beforehand, then checks
 * what the static SettingsStore and Log hold. The damage theory takes its rows from Cases, built
 * partly from SavedSettingsFile's bytes and partly from short hand-made JSON. Store and log are
 * shared by the whole process, so hosts are opened one after another in using blocks: the first
 * loads and saves, and a second on the same folder proves what reached the disk. The float test
 * needs no host and calls SettingsFileWriter.FloatText directly.
 */
using System.Text;

namespace Chiselwork.Engine.Tests.Reliability;

/// <summary>
/// Damaged settings files, as disks, editors and crashes make them. No content may stop the start;
/// damage costs only the entries it touches; the file as it was is kept aside; the next save writes
/// a whole file again.
/// </summary>
public class DamagedSettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row starts with an
    /// empty folder and the search for set-aside files can't find those of another row.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chiselwork-damaged-settings-").FullName;
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        Log.OpenFile(null);
        try { Directory.Delete(_dir, true); } catch { }
    }

    private EngineHost Boot() => new(new EngineHostOptions { DataPath = _dir, LogToConsole = false });

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    // The real saved file with one byte inside an entry's value replaced.
    private static byte[] SavedWithByteInside(string key, byte b)
    {
        // Bytes reads the file again on each access, so changing this array does not affect later
        // callers.
        var bytes = SavedSettingsFile.Bytes;
        var entry = SavedSettingsFile.EntriesOf(bytes).Single(e => e.Key == key);
        // Aims at the middle of the entry's span: with Start 20 and End 120, index 70 is replaced.
        // This lands inside the value only while the value is much longer than the name in front
        // of it.
        bytes[(entry.Start + entry.End) / 2] = b;
        return bytes;
    }

    private const string STATS = "BUCKET_USE_STATS", LEVEL = "BUCKET_GAMEPLAYSUBMODULE";

    /// <summary>
    /// Loads lists keys that must be present after the start, Lost those that must be absent.
    /// Damaged expects one logged error and one set-aside copy of Content; Refused expects in
    /// addition that settings.json itself is gone after loading.
    /// </summary>
    public sealed record Case(byte[] Content, string[] Loads, string[] Lost, bool Damaged, bool Refused = false);

    /// <summary>
    /// Rows built from the saved file name its two bucket keys; the hand-made ones use "level" and
    /// "name". Where the damage hits an entry's name, Lost stays empty, since no readable key is
    /// left to ask for. 0xE9 before a quote and 0xC3 before 0x28 are invalid because a UTF-8 lead
    /// byte must be followed by a continuation byte (0x80 to 0xBF).
    /// </summary>
    public static TheoryData<string, Case> Cases => new()
    {
        { "an invalid UTF-8 byte inside the statistics bucket (the level stays)", new(SavedWithByteInside(STATS, 0xFF), [LEVEL], [STATS], Damaged: true) },
        { "a raw line break inside the statistics bucket", new(SavedWithByteInside(STATS, (byte)'\n'), [LEVEL], [STATS], Damaged: true) },
        { "a quote inside the statistics bucket", new(SavedWithByteInside(STATS, (byte)'"'), [LEVEL], [STATS], Damaged: true) },
        { "the tail cut off in the second entry", new(SavedSettingsFile.Bytes[..^40], [LEVEL], [STATS], Damaged: true) },
        { "zeros after the end, as a crash in the middle of a write can leave", new(Concat(SavedSettingsFile.Bytes, new byte[512]), [LEVEL, STATS], [], Damaged: true) },
        { "the format's name damaged", new(Utf8("{\"formXt\":1,\"entries\":{\"level\":{\"int\":7},\"name\":{\"string\":\"stone\"}}}"), ["level", "name"], [], Damaged: true) },
        { "the frame's first brace lost", new(Utf8("\"format\":1,\"entries\":{\"level\":{\"int\":7}}}"), ["level"], [], Damaged: true) },
        { "Latin-1 text in a value, as an old editor saves it", new(Concat(Utf8("{\"format\":1,\"entries\":{\"name\":{\"string\":\"caf"), [0xE9], Utf8("\"},\"level\":{\"int\":7}}}")), ["level"], ["name"], Damaged: true) },
        { "bytes that are not UTF-8 in a name", new(Concat(Utf8("{\"format\":1,\"entries\":{\"n"), [0xC3, 0x28], Utf8("\":{\"int\":1},\"level\":{\"int\":7}}}")), ["level"], [], Damaged: true) },
        { "a lone surrogate escape in a name (JSON allows it; the entry loads)", new(Utf8("{\"format\":1,\"entries\":{\"\\ud800\":{\"int\":1},\"level\":{\"int\":7}}}"), ["\ud800", "level"], [], Damaged: false) },
        { "a byte-order mark before a valid file", new(Concat([0xEF, 0xBB, 0xBF], SavedSettingsFile.Bytes), [LEVEL, STATS], [], Damaged: false) },
        { "the previous version's form: indented, non-ASCII escaped", new(Utf8("{\n  \"format\": 1,\n  \"entries\": {\n    \"name\": {\n      \"string\": \"caf\\u00E9 \\u003C\\u002B\\u003E\"\n    }\n  }\n}"), ["name"], [], Damaged: false) },
        { "a file of another format", new(Utf8("{\"format\":2,\"entries\":{\"level\":{\"int\":7}}}"), [], ["level"], Damaged: true, Refused: true) },
        { "nothing that reads as an entry", new([0x01, 0x02, (byte)'{', 0xFF, (byte)'"'], [], [], Damaged: true, Refused: true) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Damage_costs_only_the_entries_it_touches(string meaning, Case c)
    {
        // Expected values come from System.Text.Json reading the undamaged file, so the engine's
        // own reader is not checked against itself.
        var truth = SavedSettingsFile.EntriesOf(SavedSettingsFile.Bytes).ToDictionary(e => e.Key, e => e.Value);
        File.WriteAllBytes(FilePath, c.Content);
        using (Boot())
        {
            foreach (var key in c.Loads)
            {
                Assert.True(SettingsStore.HasKey(key), $"{meaning}: '{key}' did not load");
                // Keys of the hand-made rows that are not in the saved file are checked for
                // presence only.
                if (truth.TryGetValue(key, out var expected)) Assert.Equal(expected.String, SettingsStore.GetString(key));
            }
            foreach (var key in c.Lost) Assert.False(SettingsStore.HasKey(key), $"{meaning}: '{key}' loaded");
            // One error per damaged file, however many entries it cost.
            Assert.Equal(c.Damaged ? 1 : 0, Log.ErrorCount);
            var aside = Directory.GetFiles(_dir, "settings.json.corrupt-*");
            // The set-aside file must hold the bytes exactly as they were before the start, and
            // there must be just one.
            if (c.Damaged) Assert.Equal(c.Content, File.ReadAllBytes(Assert.Single(aside)));
            else Assert.Empty(aside);
            Assert.Equal(c.Refused, !File.Exists(FilePath)); // a refused file is moved aside, a damaged one copied

            // The next save writes a whole file, even with nothing changed.
            Assert.True(SettingsStore.Save());
        }
        using (Boot())
        {
            // Zero errors here, even after a first start that logged one, shows both that the save
            // produced a clean file and that the count starts again with a new host.
            Assert.Equal(0, Log.ErrorCount);
            foreach (var key in c.Loads) Assert.True(SettingsStore.HasKey(key), $"{meaning}: '{key}' lost by the save");
        }
    }

    [Fact]
    public void Text_that_loads_is_written_back_no_longer_than_it_was_read()
    {
        // The previous writer escaped every non-ASCII character and <, >, &, + as six bytes: a file
        // read within the size limit could not be saved again. Here, a 100 KB limit and 90 KB of such text.
        var text = new StringBuilder();
        while (text.Length < 30_000) text.Append("é中<&+>😀 \\\"");
        // The repeated piece is 11 UTF-16 units long, so 2,728 of them make 30,008 characters.
        // Six-byte escapes would take 48 bytes per piece for the accented, Chinese, HTML and emoji
        // characters alone, about 131,000 bytes in total and past the 100,000 limit. The relaxed
        // encoder leaves most of them unescaped, which keeps the input below it.
        byte[] file = Concat(Utf8("{\"format\":1,\"entries\":{\"level\":{\"int\":7},\"name\":{\"string\":"), Utf8(System.Text.Json.JsonSerializer.Serialize(text.ToString(), new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })), Utf8("}}}"));
        Assert.InRange(file.Length, 50_000, 100_000);
        File.WriteAllBytes(FilePath, file);
        using (Boot())
        {
            ((FileSettingsBackend)SettingsStore.Backend).SizeLimit = 100_000;
            Assert.Equal(0, Log.ErrorCount);
            Assert.Equal(text.ToString(), SettingsStore.GetString("name"));
            // Changing 7 to 8 keeps the digit count, so any growth of the file can only come from
            // how the text is written.
            SettingsStore.SetInt("level", 8);
            Assert.True(SettingsStore.Save());
            Assert.InRange(new FileInfo(FilePath).Length, 1, file.Length);
        }
        using (Boot()) Assert.Equal(text.ToString(), SettingsStore.GetString("name"));
    }

    /// <summary>
    /// A lone surrogate has no UTF-8 encoding, so it survives only if the writer escapes it; a
    /// plain encoder would put a replacement character in its place.
    /// </summary>
    [Theory]
    [InlineData("a lone high surrogate", "a\ud800b")]
    [InlineData("a lone low surrogate at the end", "ab\udc00")]
    [InlineData("control characters and quotes", "\u0001\u001f\"\\\n\t/")]
    [InlineData("a pair, non-ASCII and HTML characters", "😀 é <&+> \u2028")]
    public void Any_string_the_game_sets_is_saved_and_reads_back_the_same(string meaning, string value)
    {
        using (Boot())
        {
            SettingsStore.SetString("s", value);
            // The same string also serves as a name, since names and values must both survive
            // escaping. None of the rows may be "s", or this call would overwrite the entry set
            // just above.
            SettingsStore.SetString(value, "as a name");
            Assert.True(SettingsStore.Save(), meaning);
        }
        using (Boot())
        {
            Assert.Equal(0, Log.ErrorCount);
            Assert.Equal(value, SettingsStore.GetString("s"));
            Assert.Equal("as a name", SettingsStore.GetString(value));
        }
    }

    [Theory]
    [InlineData("1e38")]
    [InlineData("1e-5")]
    [InlineData("15e3")]
    [InlineData("0.1")]
    [InlineData("-0")]
    [InlineData("3.4028235e38")]
    [InlineData("1e-45")]
    [InlineData("123456.79")]
    [InlineData("0.00001234")]
    public void A_float_is_written_back_as_the_same_number_in_no_more_characters(string token)
    {
        float read = float.Parse(token, System.Globalization.CultureInfo.InvariantCulture);
        string written = SettingsFileWriter.FloatText(read);
        // The token's own length is the bound: "15e3" allows four characters, so writing 15000
        // would fail.
        Assert.True(written.Length <= token.Length, $"{token} was written as {written}");
        Assert.Equal(read, float.Parse(written, System.Globalization.CultureInfo.InvariantCulture));
        // Compares bits because 0 and -0 are equal as numbers: for "-0" a lost sign would pass the
        // check above and fail only here.
        Assert.Equal(BitConverter.SingleToInt32Bits(read), BitConverter.SingleToInt32Bits(float.Parse(written, System.Globalization.CultureInfo.InvariantCulture)));
    }
}
