/*
 * Boots the first scene on damaged, unreachable or full storage and checks both the running game
 * and what ends up stored. The file tests work in a temporary folder made for each test: they
 * spoil settings.json or block the folder, start a host, change the level, and save by quitting or
 * pausing. The full-disk test uses a memory backend whose saves can be made to fail. Bucket and
 * StoredLevel then unpack the stored form to read the level back without going through the game.
 */
using System.IO;
using System.Text;
using System.Text.Json;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVCore;

namespace Chiselwork.Game.Tests.Reliability;

/// <summary>
/// The real first scene started on storage that is broken in the ways a player's disk breaks:
/// the game always starts, says what was wrong, keeps what it could not read, plays on in memory
/// and saves as soon as it can.
/// </summary>
public class CorruptStorageBootTests : IDisposable
{
    private const string LEVEL_KEY = "progress_manager_level";
    /// <summary>
    /// The new GUID gives each test instance its own folder, so no run sees files left by another.
    /// </summary>
    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "chiselwork-corrupt-" + Guid.NewGuid().ToString("N"));

    public CorruptStorageBootTests() => Directory.CreateDirectory(m_dataDir);

    public void Dispose()
    {
        // The log is let go first, because log.txt lies in this folder and an open file can block
        // the delete. A delete that still fails with an IOException only leaves the folder behind.
        Log.OpenFile(null);
        try { Directory.Delete(m_dataDir, recursive: true); } catch (IOException) { }
    }

    private string SettingsPath => Path.Combine(m_dataDir, "settings.json");

    private static void StartFirstScene(EngineHost host)
    {
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        host.RunFrames(10);
    }

    private static bool GameIsRunning() => Orvanta.Instance.Core is not null && Orvanta.Instance.Audio is not null && Orvanta.Instance.Haptics is not null;

    /// <summary>
    /// Undoes the layers of a stored bucket: the entry's "string" is itself JSON, whose "data"
    /// member is compressed text, which unpacks to the JSON table of keys. The clone is needed
    /// because the returned element must outlive the document disposed here.
    /// </summary>
    private static JsonElement Bucket(JsonElement entries, string bucketKey)
    {
        string stored = entries.GetProperty(bucketKey).GetProperty("string").GetString()!;
        using var wrapper = JsonDocument.Parse(stored);
        string? table = ZVCore.Utils.Compression.DecompressStringGZip(wrapper.RootElement.GetProperty("data").GetString());
        using var doc = JsonDocument.Parse(table!);
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Each name must match a case in WriteBroken; an unmatched one would write no file, and the
    /// test would then fail on reading it.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new() { "empty", "truncated", "binary garbage", "an array", "entries not an object", "a gigabyte" };

    private void WriteBroken(string kind)
    {
        switch (kind)
        {
            case "empty": File.WriteAllText(SettingsPath, ""); break;
            case "truncated":
                // A whole file from an earlier run, cut off in the middle of an entry.
                using (var host = TestHost.Create(dataPath: m_dataDir)) { StartFirstScene(host); host.Quit(); }
                // Half of a real file keeps a valid beginning, so the reader meets the damage only
                // after good data.
                byte[] whole = File.ReadAllBytes(SettingsPath);
                File.WriteAllBytes(SettingsPath, whole[..(whole.Length / 2)]);
                break;
            case "binary garbage":
                var bytes = new byte[4096];
                // The fixed seed gives the same 4096 bytes on every run.
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(SettingsPath, bytes);
                break;
            case "an array": File.WriteAllText(SettingsPath, "[{\"format\": 1}]"); break;
            // This is valid JSON with the expected members, so only a check on the type of
            // "entries" can catch it.
            case "entries not an object": File.WriteAllText(SettingsPath, "{\"format\": 1, \"entries\": [\"BUCKET_GAMEPLAYSUBMODULE\"]}"); break;
            case "a gigabyte":
                using (var fs = new FileStream(SettingsPath, FileMode.Create))
                {
                    // The string is left open, and the length set next fills the rest of the file
                    // with zero bytes up to 1,073,741,824.
                    fs.Write(Encoding.UTF8.GetBytes("{\"format\": 1, \"entries\": {\"k\": {\"string\": \""));
                    fs.SetLength(1L << 30); // sparse: no gigabyte on disk
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void The_game_starts_on_a_broken_settings_file_keeps_it_aside_and_saves_a_good_one(string kind)
    {
        WriteBroken(kind);
        // A file of a million bytes or more is represented by an empty array, which skips the
        // content comparison below; the empty file skips it too.
        byte[] broken = File.ReadAllBytes(SettingsPath).Length < 1_000_000 ? File.ReadAllBytes(SettingsPath) : Array.Empty<byte>();

        using (var host = TestHost.Create(dataPath: m_dataDir))
        {
            // Taken between creating the host and loading the scene, so the errors counted come
            // from opening the storage and not from the game's own start.
            int errorsAtStart = Log.ErrorCount;
            StartFirstScene(host);
            Assert.True(GameIsRunning(), kind);
            Assert.True(errorsAtStart >= 1, $"{kind}: nothing was logged");
            Zorvex.SetInt(LEVEL_KEY, 3);
            host.Quit();
        }

        // Exactly one copy may be set aside; a second would mean that a file was rejected again
        // later in the same run.
        string aside = Assert.Single(Directory.GetFiles(m_dataDir, "settings.json.corrupt-*"));
        if (broken.Length > 0) Assert.Equal(broken, File.ReadAllBytes(aside));
        Assert.Contains("settings.json.corrupt-", File.ReadAllText(Path.Combine(m_dataDir, "log.txt")));

        using var settings = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        var entries = settings.RootElement.GetProperty("entries");
        Assert.Equal(3, Bucket(entries, "BUCKET_GAMEPLAYSUBMODULE").GetProperty(LEVEL_KEY).GetInt32());
        // A boot count of 1 shows that nothing was carried over from the broken file. In the
        // truncated case an earlier run had already booted on this folder, so a surviving count
        // would be higher.
        Assert.Equal(1, Bucket(entries, "BUCKET_USE_STATS").GetProperty("stats_boot_count").GetInt32());
    }

    [Fact]
    public void The_game_starts_without_a_usable_data_folder_and_plays_on_in_memory()
    {
        // As root a read-only folder still takes writes; a file where the folder should be does not.
        string blocker = Path.Combine(m_dataDir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        // A path below a plain file cannot be created as a folder, whatever rights the user has.
        string dataDir = Path.Combine(blocker, "chiselwork");
        using var host = TestHost.Create(dataPath: dataDir);
        var log = TestHost.CaptureLog();
        StartFirstScene(host);
        Assert.True(GameIsRunning());

        Zorvex.SetInt(LEVEL_KEY, 2);
        // Pausing triggers a save. Here it must fail with a logged error, and the level must still
        // read as 2 after the game resumes.
        host.Pause(true);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("saving"));
        host.Pause(false);
        host.RunFrames(5);
        Assert.Equal(2, Zorvex.GetInt(LEVEL_KEY, 0));

        File.Delete(blocker);
        host.Pause(true); // the folder can be made now: this save goes through
        host.Quit();
        using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataDir, "settings.json")));
        Assert.Equal(2, Bucket(settings.RootElement.GetProperty("entries"), "BUCKET_GAMEPLAYSUBMODULE").GetProperty(LEVEL_KEY).GetInt32());
    }

    [Fact]
    public void A_full_disk_at_pause_keeps_the_progress_in_memory_and_a_later_pause_stores_it()
    {
        var backend = new MemorySettingsBackend();
        using var host = TestHost.Create(backend);
        StartFirstScene(host);
        // Failure is switched on after the start, so the boot itself runs on working storage.
        backend.FailSaves = true;
        var log = TestHost.CaptureLog();

        Zorvex.SetInt(LEVEL_KEY, 5);
        host.Pause(true);
        Assert.Contains(log, l => l.level == LogLevel.Error);
        // The key is tested first because StoredLevel throws when the bucket was never stored. An
        // older bucket may be there, but not one that holds the new level.
        Assert.False(backend.Saved.ContainsKey("BUCKET_GAMEPLAYSUBMODULE") && StoredLevel(backend) == 5);
        host.Pause(false);
        host.RunFrames(5);
        Assert.True(GameIsRunning());

        backend.FailSaves = false; // space was freed
        // No value is set again before this pause, so the 5 can only come from changes still
        // waiting after the failed save.
        host.Pause(true);
        Assert.Equal(5, StoredLevel(backend));
    }

    /// <summary>
    /// Gives -1 when the table cannot be read, lacks the level or holds it as something other than
    /// an int. The bucket itself must be present in Saved.
    /// </summary>
    private static int StoredLevel(MemorySettingsBackend backend)
    {
        string stored = backend.Saved["BUCKET_GAMEPLAYSUBMODULE"].String!;
        var table = ZVCore.SaveData.BucketBase.ReadStoredTable(stored, out _);
        return table is not null && table.TryGetValue(LEVEL_KEY, out object? v) && v is int level ? level : -1;
    }
}
