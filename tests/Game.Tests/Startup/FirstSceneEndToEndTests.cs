/*
 * Boots the game's first scene in a host that writes to a folder on disk, then checks what is left
 * there. RunOnce covers one whole life of the program, from host creation to quit, and
 * DecodeBucket unpacks one stored settings entry so its numbers can be read. The boot test needs
 * two such lives on the same folder, while the reload test loads the scene twice within one host
 * and expects no second service or boot.
 */
using System.IO;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Startup;

/// <summary>Boots the real first scene headless, as the program does, and reads the settings file it leaves.</summary>
public class FirstSceneEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random suffix gives each test
    /// an empty folder and a boot count that starts from nothing.
    /// </summary>
    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "chiselwork-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(m_dataDir, recursive: true); } catch (IOException) { }
    }

    private void RunOnce()
    {
        using var host = TestHost.Create(dataPath: m_dataDir);
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        host.RunFrames(10);
        host.Quit();
    }

    private static JsonElement DecodeBucket(JsonElement entries, string bucketKey)
    {
        string stored = entries.GetProperty(bucketKey).GetProperty("string").GetString()!;
        // The stored string is itself JSON: a wrapper whose data field holds Base64 text of a gzip
        // stream, which unpacks to the bucket's table.
        using var wrapper = JsonDocument.Parse(stored);
        Assert.Equal("0.0.1.0", wrapper.RootElement.GetProperty("version").GetString());
        Assert.True(wrapper.RootElement.GetProperty("compressed").GetBoolean());
        byte[] packed = Convert.FromBase64String(wrapper.RootElement.GetProperty("data").GetString()!);
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        using var table = JsonDocument.Parse(reader.ReadToEnd());
        // Clone detaches the element from its document, which is disposed on return and would
        // leave a plain RootElement unreadable.
        return table.RootElement.Clone();
    }

    [Fact]
    public void Two_boots_of_the_first_scene_leave_a_boot_count_of_2_in_settings_json()
    {
        RunOnce();
        RunOnce();

        using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(m_dataDir, "settings.json")));
        var entries = settings.RootElement.GetProperty("entries");
        var stats = DecodeBucket(entries, "BUCKET_USE_STATS");
        Assert.Equal(2, stats.GetProperty("stats_boot_count").GetInt32());
        Assert.Equal(2, stats.GetProperty("stats_boot_count_this_version").GetInt32());
        Assert.Equal("0.0.1.0", stats.GetProperty("original_install_version").GetString());
        // The time is stored as a string of milliseconds; a current time in seconds has ten digits
        // and would fall far below this bound.
        Assert.True(long.Parse(stats.GetProperty("stats_install_time").GetString()!, System.Globalization.CultureInfo.InvariantCulture) > 1_700_000_000_000L);

        string log = File.ReadAllText(Path.Combine(m_dataDir, "log.txt"));
        Assert.Matches(@"\d{13} :: Log :: INFO :: Logging started", log);
    }

    [Fact]
    public void Loading_the_first_scene_again_keeps_the_one_set_of_services()
    {
        using var host = TestHost.Create(dataPath: m_dataDir);
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        host.RunFrames(3);
        var bootstrap = ZVCore.Bootstrap.Instance;
        SceneManager.LoadScene(GameContent.SceneName);
        host.RunFrames(3);

        var bootstraps = new List<ZVCore.Bootstrap>();
        EngineObject.FindObjectsByType(bootstraps);
        var haptics = new List<ZVHaptics.Haptics.HapticsManager>();
        EngineObject.FindObjectsByType(haptics);
        Assert.Single(bootstraps);
        Assert.Same(bootstrap, bootstraps[0]);
        Assert.Single(haptics);
        // Still 1, because loading the scene again within one host is not a boot.
        Assert.Equal(1, ZVCore.Orvanta.Instance.Core!.GetUseStats()!.GetNumberOfBoots());
    }
}
