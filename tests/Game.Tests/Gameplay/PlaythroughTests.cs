/*
 * Boots the real first scene against a temporary data folder and lets the autoplayer finish
 * levels, then checks the saved progress both in the file and in a second boot. The folder belongs
 * to the test instance and not to the host, so it outlives the first host and carries the progress
 * over. The settings file is decoded here independently of the game's own loading code, so a
 * mistake shared by its saving and loading would still show.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVUserInterface;
using Chiselwork.Game.Autoplay;

namespace Chiselwork.Game.Tests.Gameplay;

/// <summary>The real first scene, played by the built-in player through the pointer alone, headless.</summary>
public class PlaythroughTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps saves from leaking between tests, so each one starts
    /// as a fresh install.
    /// </summary>
    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "chiselwork-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never wrote anything has no folder; the DirectoryNotFoundException this
        // raises is an IOException, so clean-up does not fail the test.
        try { Directory.Delete(m_dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Content must be registered before the scene is loaded by name. Calling this twice in one
    /// test acts as a restart, since both hosts use the same folder.
    /// </summary>
    private EngineHost Boot()
    {
        var host = TestHost.Create(dataPath: m_dataDir);
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        host.Frame();
        return host;
    }

    /// <summary>
    /// Any other screen gives an empty string, so a wrong screen shows up as a failed text
    /// comparison instead of an exception.
    /// </summary>
    private static string CurrentLevelText()
    {
        var screen = ScreenManager.Instance.GetCurrentScreen();
        return screen switch
        {
            StartScreen s => s.m_levelDisplayText!.text,
            GameScreen g => g.m_levelDisplayText!.text,
            _ => "",
        };
    }

    // Reads one bucket of settings.json the way any other program would: the file, its wrapper, Base64, gzip, JSON.
    private JsonElement ReadBucket(string bucket)
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(m_dataDir, "settings.json")));
        // The entry's value is itself JSON text inside a JSON string, so it needs a second parse.
        var entry = settings.RootElement.GetProperty("entries").GetProperty(bucket).GetProperty("string").GetString()!;
        using var wrapper = JsonDocument.Parse(entry);
        Assert.True(wrapper.RootElement.GetProperty("compressed").GetBoolean());
        var zipped = Convert.FromBase64String(wrapper.RootElement.GetProperty("data").GetString()!);
        using var gzip = new GZipStream(new MemoryStream(zipped), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        // Clone detaches the element from its document, so the caller can use it without keeping
        // the document.
        return JsonDocument.Parse(reader.ReadToEnd()).RootElement.Clone();
    }

    [Fact]
    public void A_fresh_install_shows_level_one_on_the_start_screen()
    {
        using var host = Boot();
        host.RunFrames(3);
        Assert.IsType<StartScreen>(ScreenManager.Instance.GetCurrentScreen());
        Assert.Equal(1, ScreenManager.Instance.GetScreenStackCount());
        Assert.Equal("Level 1", CurrentLevelText());
    }

    [Fact]
    public void The_autoplayer_plays_two_levels_and_the_progress_survives_a_restart()
    {
        using (var host = Boot())
        {
            var log = TestHost.CaptureLog();
            var player = new SceneObject("AutoPlayer");
            player.AddComponent<AutoPlayer>();
            var limit = player.AddComponent<LevelLimit>();
            limit.m_levels = 2;
            // The limit of 60 * 150 = 9000 ends a stuck run, and the message below then lists the
            // screen reached and the first line of each warning or error.
            bool done = host.RunUntil(() => Application.quitRequested, 60 * 150);
            Assert.True(done, $"the autoplayer completed {limit.Completed} level(s) in time; screen {ScreenManager.Instance.GetCurrentScreen()?.GetType().Name}; "
                + string.Join(" | ", log.FindAll(l => l.level != LogLevel.Info).ConvertAll(l => l.text.Split('\n')[0])));
            // The host is quit and disposed before the file is read, so the checks see what a
            // closed game leaves behind.
            host.Quit();
        }

        var bucket = ReadBucket("BUCKET_GAMEPLAYSUBMODULE");
        // Levels are stored from zero: finishing levels 0 and 1 saves 2, which the second boot
        // shows as "Level 3".
        Assert.Equal(2, bucket.GetProperty("progress_manager_level").GetInt32());
        Assert.Equal(0, bucket.GetProperty("progress_manager_stage").GetInt32());

        using (var host = Boot())
        {
            host.RunFrames(3);
            Assert.Equal("Level 3", CurrentLevelText());
        }
    }
}
