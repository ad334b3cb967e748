/*
 * Exercises the settings store against oversized files, unknown entries, blocked folders, failed
 * writes and failed reads. Most tests prepare the folder, start a host with Boot, change a value
 * through the static SettingsStore and check the result of Save, often starting a second host to
 * see what is really on disk. Faults that are hard to cause on demand are injected through
 * FileSettingsBackend: SizeLimit, WriteOverride and ReadOverride. SizeLimit and WriteOverride are
 * set after the start, so they affect later saves, while ReadOverride has to be set before it,
 * because the host loads on starting.
 */
using System.Text;
using System.Text.Json;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Reliability;

/// <summary>
/// The settings file under the faults a player's disk can throw at it: files too big to read,
/// entries of shapes this version does not know, a folder that cannot be made, a full disk, a read
/// that fails. The store always starts, keeps what it could not read, and saves again when it can.
/// </summary>
public class SettingsFileFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chiselwork-settings-faults-").FullName;
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        Log.OpenFile(null);
        try { Directory.Delete(_dir, true); } catch { }
    }

    /// <summary>
    /// Without an argument the host uses the test's own folder; the blocked-folder tests pass a
    /// path beneath it.
    /// </summary>
    private EngineHost Boot(string? dataPath = null) => new(new EngineHostOptions { DataPath = dataPath ?? _dir, LogToConsole = false });

    /// <summary>
    /// Looks up the store's current backend on each use, so call it inside the using block of the
    /// host it is meant for.
    /// </summary>
    private static FileSettingsBackend FileBackend => (FileSettingsBackend)SettingsStore.Backend;

    /// <summary>
    /// The returned list keeps growing as errors are logged; those logged before this call are not
    /// in it, so call it just before the step under test.
    /// </summary>
    private static List<string> CaptureErrors()
    {
        var errors = new List<string>();
        Log.Logged += (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        return errors;
    }

    /// <summary>
    /// Finds files the store has set aside: "corrupt" for content it could not accept, "unreadable"
    /// for a read that failed.
    /// </summary>
    private string[] Aside(string kind) => Directory.GetFiles(_dir, $"settings.json.{kind}-*");

    private void SaveGoodFile(int level)
    {
        // Disposes the host before returning, so the next start has to read the file from disk.
        using (Boot()) { SettingsStore.SetInt("level", level); Assert.True(SettingsStore.Save()); }
    }

    [Fact]
    public void A_gigabyte_file_is_kept_aside_unread_and_the_store_starts_empty()
    {
        // A sparse file: one gigabyte long with a string value running from the header to the
        // tail, without a gigabyte on disk or in memory.
        const long size = 1L << 30;
        byte[] head = Encoding.UTF8.GetBytes("{\"format\": 1, \"entries\": {\"k\": {\"string\": \"");
        byte[] tail = Encoding.UTF8.GetBytes("\"}}}");
        using (var fs = new FileStream(FilePath, FileMode.Create))
        {
            fs.Write(head);
            // Stretches the file to the full size less the tail, leaving a gap that reads as
            // zeros. Writing the tail at the end then brings the length to exactly 1,073,741,824
            // bytes.
            fs.SetLength(size - tail.Length);
            fs.Seek(0, SeekOrigin.End);
            fs.Write(tail);
        }

        // The counter covers this thread and everything the start allocates, not just the settings
        // read. The bound of 16 MiB is one sixty-fourth of the file, so loading it whole on this
        // thread would exceed it by far.
        long before = GC.GetAllocatedBytesForCurrentThread();
        using var host = Boot();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, SettingsStore.Count);
        Assert.True(allocated < 16 * 1024 * 1024, $"starting read {allocated} bytes of the oversized file");
        var aside = Assert.Single(Aside("corrupt"));
        // An equal length shows that the file was set aside whole, not cut short.
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.Equal(1, Log.ErrorCount);
        SettingsStore.SetInt("level", 1);
        Assert.True(SettingsStore.Save());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        Assert.Equal(1, doc.RootElement.GetProperty("entries").GetProperty("level").GetProperty("int").GetInt32());
    }

    [Fact]
    public void Long_names_and_values_below_the_size_limit_load_in_full()
    {
        // Written as a stream: twelve million characters of name and of value.
        const int length = 12_000_000;
        // Written without a byte-order mark and in chunks of 1,000 characters, 12,000 for the name
        // and as many for the value, so the file comes to a little over 24 million bytes.
        using (var w = new StreamWriter(FilePath, false, new UTF8Encoding(false)))
        {
            w.Write("{\"format\": 1, \"entries\": {\"");
            for (int i = 0; i < length / 1000; i++) w.Write(new string('n', 1000));
            w.Write("\": {\"string\": \"");
            for (int i = 0; i < length / 1000; i++) w.Write(new string('v', 1000));
            w.Write("\"}, \"level\": {\"int\": 9}}}");
        }
        using var host = Boot();
        Assert.Equal(0, Log.ErrorCount);
        Assert.Equal(9, SettingsStore.GetInt("level"));
        // Looking the value up by the complete name also proves that the name was not shortened.
        Assert.Equal(length, SettingsStore.GetString(new string('n', length)).Length);
    }

    [Fact]
    public void A_save_that_would_make_a_file_too_big_to_read_back_leaves_the_previous_file_whole()
    {
        SaveGoodFile(3);
        string before = File.ReadAllText(FilePath);
        using (Boot())
        {
            // 65,536 bytes: ample for the level alone, but too little for the 100,000 characters
            // added below.
            FileBackend.SizeLimit = 64 * 1024;
            var errors = CaptureErrors();
            SettingsStore.SetInt("level", 4);
            SettingsStore.SetString("huge", new string('x', 100_000));
            Assert.False(SettingsStore.Save());
            // The error has to name the entry, so that the log shows which one made the file too
            // big.
            Assert.Contains(errors, e => e.Contains("'huge'"));
            Assert.Equal(before, File.ReadAllText(FilePath));
            Assert.Equal(4, SettingsStore.GetInt("level")); // still there in memory

            // With the large entry gone the same store saves again, so a refusal must not block
            // later saves.
            SettingsStore.DeleteKey("huge");
            Assert.True(SettingsStore.Save());
        }
        using (Boot()) Assert.Equal(4, SettingsStore.GetInt("level"));
    }

    [Fact]
    public void Entries_of_an_unknown_shape_are_left_out_and_the_rest_of_the_file_loads()
    {
        // "flat" is a bare number instead of an object, and "newer" is an object with a type name
        // the store does not know. Both are left out, while "level" before them and "name" after
        // them load.
        string content = """
            {"format": 1, "entries": {
              "level": {"int": 7},
              "flat": 5,
              "newer": {"long": "12345678901"},
              "name": {"string": "stone"}}}
            """;
        File.WriteAllText(FilePath, content);
        using (var host = Boot())
        {
            Assert.Equal(7, SettingsStore.GetInt("level"));
            Assert.Equal("stone", SettingsStore.GetString("name"));
            Assert.False(SettingsStore.HasKey("flat"));
            // Two entries are left out, yet one error is logged for the file.
            Assert.Equal(1, Log.ErrorCount);
            Assert.Equal(content, File.ReadAllText(Assert.Single(Aside("corrupt"))));
            SettingsStore.SetInt("level", 8);
            Assert.True(SettingsStore.Save());
        }
        using (Boot())
        {
            Assert.Equal(0, Log.ErrorCount);
            Assert.Equal(8, SettingsStore.GetInt("level"));
            // Just "level" and "name" remain: entries left out at loading are not written back,
            // and survive only in the set-aside copy.
            Assert.Equal(2, SettingsStore.Count);
        }
    }

    // As root, permissions do not stop a write, so a folder that cannot be made stands in for a
    // read-only one: a plain file where the folder's parent should be, or a name no file system takes.
    [Theory]
    [InlineData("a file in the way of the folder")]
    [InlineData("a name longer than any file system takes")]
    public void A_data_folder_that_cannot_be_made_starts_the_store_in_memory(string meaning)
    {
        string dataPath;
        if (meaning.StartsWith("a file", StringComparison.Ordinal))
        {
            File.WriteAllText(Path.Combine(_dir, "blocker"), "x");
            // No folder can be created below a path whose parent is a plain file.
            dataPath = Path.Combine(_dir, "blocker", "data");
        }
        else dataPath = Path.Combine(_dir, new string('d', 100_000));

        using var host = Boot(dataPath);
        Assert.True(Log.ErrorCount >= 1, meaning);
        SettingsStore.SetInt("level", 5);
        Assert.False(SettingsStore.Save());
        Assert.Equal(5, SettingsStore.GetInt("level"));
        // The change stays marked as unsaved after the failure, so it is not taken for stored.
        Assert.True(SettingsStore.IsDirty);
    }

    [Fact]
    public void Once_the_data_folder_can_be_made_the_next_save_writes_it()
    {
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "x");
        string dataPath = Path.Combine(blocker, "data");
        using (Boot(dataPath))
        {
            SettingsStore.SetInt("level", 6);
            Assert.False(SettingsStore.Save());
            // The same host saves before and after this line, so the store must try to create the
            // folder again at each save instead of remembering the first failure.
            File.Delete(blocker); // the player frees the path
            Assert.True(SettingsStore.Save());
        }
        using (Boot(dataPath)) Assert.Equal(6, SettingsStore.GetInt("level"));
    }

    /// <summary>
    /// The number divides the length of the data: 2 writes the first half to the temporary file,
    /// and 0 skips the write, so no temporary file is created at all.
    /// </summary>
    public static TheoryData<string, int> FullDiskWrites => new()
    {
        { "nothing written", 0 },
        { "cut off half way", 2 },
    };

    [Theory]
    [MemberData(nameof(FullDiskWrites))]
    public void A_full_disk_leaves_the_previous_file_whole_and_no_temporary_file(string meaning, int fractionDivisor)
    {
        SaveGoodFile(1);
        byte[] before = File.ReadAllBytes(FilePath);
        using (Boot())
        {
            // Stands in for writing the temporary file; returning false reports the write as
            // failed, as a full disk would.
            FileBackend.WriteOverride = (temp, bytes) =>
            {
                if (fractionDivisor > 0) File.WriteAllBytes(temp, bytes[..(bytes.Length / fractionDivisor)]);
                return false;
            };
            SettingsStore.SetInt("level", 2);
            Assert.False(SettingsStore.Save(), meaning);
            // The old bytes stay intact because the failed write went to the temporary path, not
            // to settings.json.
            Assert.Equal(before, File.ReadAllBytes(FilePath));
            Assert.False(File.Exists(FilePath + ".tmp"), meaning);
            Assert.True(SettingsStore.IsDirty);

            FileBackend.WriteOverride = null; // space was freed
            Assert.True(SettingsStore.Save());
        }
        using (Boot()) Assert.Equal(2, SettingsStore.GetInt("level"));
    }

    [Fact]
    public void A_read_the_disk_refuses_keeps_the_file_aside_so_the_next_save_cannot_replace_it()
    {
        SaveGoodFile(5);
        byte[] good = File.ReadAllBytes(FilePath);
        // Throws at every read through this backend, while the file on disk stays good. That makes
        // it possible to compare the set-aside file with the saved bytes afterwards.
        var backend = new FileSettingsBackend(FilePath) { ReadOverride = _ => throw new IOException("Input/output error (simulated)") };
        using (new EngineHost(new EngineHostOptions { Settings = backend, LogToConsole = false }))
        {
            Assert.Equal(0, SettingsStore.Count);
            Assert.Equal(1, Log.ErrorCount);
            SettingsStore.SetInt("level", 1);
            Assert.True(SettingsStore.Save());
        }
        // The good file must survive under the "unreadable" name, although the save above has
        // written a new settings.json holding a different level.
        Assert.Equal(good, File.ReadAllBytes(Assert.Single(Aside("unreadable"))));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_removed_and_the_last_whole_file_loads()
    {
        SaveGoodFile(4);
        // Imitates a save that stopped part way: the temporary file ends in the middle of a word,
        // while settings.json is still whole.
        File.WriteAllText(FilePath + ".tmp", "{\"format\": 1, \"entr");
        using var host = Boot();
        Assert.Equal(0, Log.ErrorCount);
        Assert.Equal(4, SettingsStore.GetInt("level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }
}
