using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Chiselwork.Desktop.Platform;
using Chiselwork.Game.Content;
using ZVGameplay;
using Chiselwork.Game.Autoplay;

namespace Chiselwork.Desktop.Tests.Reliability;

/// <summary>
/// What a desktop window does to a game in play, fed through the program's own window-state
/// handling into the real game driven by its built-in player: the focus lost while polishing,
/// minimise and restore, resizing to the smallest window and to 4K, and closing during the smash.
/// The frame loop runs no frames while the application is paused, and neither does the fake window here.
/// </summary>
public class WindowFaultTests : IDisposable
{
    private readonly string _data = TestFolders.Fresh();
    private readonly List<string> _errors = new();
    private EngineHost _host = null!;
    private AppLifecycle _window = null!;
    private bool _focused = true, _minimized;
    private int _levelsDone, _polishStarts, _hammerStarts;

    public void Dispose()
    {
        Log.OpenFile(null);
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private void Start()
    {
        _host = new EngineHost(new EngineHostOptions { DataPath = _data, LogToConsole = false, Seed = 5 });
        Log.Logged += (level, text) => { if (level == LogLevel.Error) lock (_errors) _errors.Add(text); };
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        PlayDrivers.Attach(autoplay: true, levels: null, shots: false);
        _window = new AppLifecycle(_host.Focus, _host.Pause);
        _levelsDone = _polishStarts = _hammerStarts = 0;
        GameplayEvents.LevelComplete += () => _levelsDone++;
        GameplayEvents.PolishStageStarted += () => _polishStarts++;
        GameplayEvents.HammerStageStarted += () => _hammerStarts++;
        Step(2);
    }

    // One pass of the window loop: the window's state to the application, then a frame unless paused.
    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _window.Update(_focused, _minimized);
            if (!_window.Paused) _host.Frame();
        }
    }

    private bool PlayUntil(Func<bool> condition, float seconds = 120f)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    private JsonElement? StoredBucket(string bucket)
    {
        string path = Path.Combine(_data, "settings.json");
        if (!File.Exists(path)) return null;
        using var settings = JsonDocument.Parse(File.ReadAllBytes(path));
        if (!settings.RootElement.GetProperty("entries").TryGetProperty(bucket, out var entry)) return null;
        using var wrapper = JsonDocument.Parse(entry.GetProperty("string").GetString()!);
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(wrapper.RootElement.GetProperty("data").GetString()!)), CompressionMode.Decompress);
        using var table = JsonDocument.Parse(new StreamReader(gzip, Encoding.UTF8).ReadToEnd());
        return table.RootElement.Clone();
    }

    private int StoredLevel() =>
        StoredBucket("BUCKET_GAMEPLAYSUBMODULE") is JsonElement t && t.TryGetProperty("progress_manager_level", out var v) ? v.GetInt32() : 0;

    private int StoredSessions() =>
        StoredBucket("BUCKET_USE_STATS") is JsonElement t && t.TryGetProperty("stats_session_count", out var v) ? v.GetInt32() : 0;

    private static PlayerController Player => EngineObject.FindFirstObjectByType<PlayerController>()!;

    [Fact]
    public void Focus_lost_mid_polish_pauses_and_saves_and_the_polish_goes_on_from_where_it_was()
    {
        Start();
        Assert.True(PlayUntil(() => _polishStarts == 1 && Player.GetPolishRatio() > 0.3f), "the player never got to polishing");
        Assert.False(File.Exists(Path.Combine(_data, "settings.json"))); // nothing stored yet in this first level
        float polished = Player.GetPolishRatio();

        _focused = false;
        Step(300); // five seconds of the window in the background
        Assert.True(Application.isPaused);
        Assert.NotNull(StoredBucket("BUCKET_USE_STATS")); // the pause saved
        Assert.Equal(polished, Player.GetPolishRatio());
        Assert.Equal(0, _levelsDone);

        _focused = true;
        Assert.True(PlayUntil(() => _levelsDone == 1, 30f), "the level did not finish after the focus came back");
        Assert.False(Application.isPaused);
        Assert.Equal(1, StoredLevel());
        Assert.Empty(_errors);
    }

    [Fact]
    public void Minimise_and_restore_mid_chisel_save_once_and_play_on()
    {
        Start();
        Assert.True(PlayUntil(() => LevelManager.Instance.ActiveLevel!.m_wallChunk!.m_percentComplete > 0.2f), "the chisel never got going");
        int sessionsBefore = StoredSessions();
        float progress = LevelManager.Instance.ActiveLevel!.m_wallChunk!.m_percentComplete;

        _minimized = true;
        Step(120);
        Assert.True(Application.isPaused);
        Assert.True(File.Exists(Path.Combine(_data, "settings.json")), "the pause did not save");
        byte[] savedAtPause = File.ReadAllBytes(Path.Combine(_data, "settings.json"));
        Assert.Equal(progress, LevelManager.Instance.ActiveLevel!.m_wallChunk!.m_percentComplete);

        _minimized = false;
        Step();
        Assert.False(Application.isPaused);
        Assert.Equal(savedAtPause, File.ReadAllBytes(Path.Combine(_data, "settings.json"))); // resuming writes nothing
        Assert.True(PlayUntil(() => _levelsDone == 1), "the level did not finish after the restore");
        Assert.True(StoredSessions() >= sessionsBefore);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Resizing_to_the_smallest_window_to_4K_and_to_nothing_mid_level_keeps_the_game_playable()
    {
        Start();
        (int w, int h)[] sizes = { (WindowLoop.MinWidth, WindowLoop.MinHeight), (3840, 2160), (2160, 3840), (0, 0), (540, 960) };
        int next = 0;
        // A new size every two seconds of play, through the chisel, the hammer, the polish and the continue button.
        bool done = PlayUntil(() =>
        {
            if (Time.frameCount % 120 == 0)
            {
                var (w, h) = sizes[next++ % sizes.Length];
                Display.SetSize(w, h);
            }
            return _levelsDone == 2;
        }, 240f);
        Assert.True(done, $"{_levelsDone} levels finished while the window changed size");
        Assert.True(next >= sizes.Length, "the window was not resized through every size");
        Assert.Empty(_errors);
    }

    [Fact]
    public void Closing_the_window_during_the_smash_quits_cleanly_keeps_the_progress_and_replays_the_level()
    {
        Start();
        Assert.True(PlayUntil(() => _levelsDone == 1), "the first level did not finish");
        Assert.True(PlayUntil(() => _hammerStarts == 2), "the second level's hammer did not come");
        // The smash: every piece left on the wall breaks at once.
        var pieces = new List<ShatterChunk>();
        Assert.True(PlayUntil(() =>
        {
            pieces.Clear();
            EngineObject.FindObjectsByType(pieces);
            return pieces.Count > 0 && pieces.All(p => p.m_isBroken);
        }, 20f), "the hammer never smashed the wall");
        Step(10);
        Assert.Equal(1, _polishStarts); // still smashing: the second polish has not begun

        DesktopApp.Shutdown(_host); // what the close button leads to
        _host.Dispose();
        Assert.Empty(_errors);
        Assert.Equal(1, StoredLevel());
        Assert.Contains("Chiselwork stopped", File.ReadAllText(Path.Combine(_data, "log.txt")));

        // The next start comes back to the level whose smash was cut short, and it can be finished.
        Start();
        Assert.Equal(1, GameProgressManager.CurrentLevel);
        Assert.True(PlayUntil(() => _levelsDone == 1), "the interrupted level could not be finished after the restart");
        Assert.Equal(2, StoredLevel());
        Assert.Empty(_errors);
    }
}
