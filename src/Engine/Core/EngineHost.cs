namespace Chiselwork.Engine;

/// <summary>How a fresh engine host is set up.</summary>
public sealed class EngineHostOptions
{
    /// <summary>The data folder; null keeps settings in memory and writes no log file.</summary>
    public string? DataPath { get; init; }
    /// <summary>Settings backend; by default a file in the data folder, or memory without one.</summary>
    public ISettingsBackend? Settings { get; init; }
    public int? Seed { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Whether log lines go to the console.</summary>
    public bool LogToConsole { get; init; } = true;
}

/// <summary>
/// Owns a fresh engine runtime and drives its frame loop: one frame of a given delta, a span of
/// simulated seconds, or until a condition holds. The desktop program and every test run through it.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static readonly List<Action> StaticResets = new();

    /// <summary>The normal frame length of the simulated clock.</summary>
    public const float DefaultDelta = 1f / 60f;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        Options = options;
        Runtime = new Runtime();
        Runtime.MakeCurrent(Runtime);
        Log.ResetCounters();
        Log.ToConsole = options.LogToConsole;
        Resources.Clear();
        SceneManager.ResetEvents();
        Display.ResetEvents();
        Application.Reset(options.DataPath ?? "");
        string? folderProblem = null;
        if (options.DataPath is not null)
        {
            // A data folder that cannot be made must not stop the game: it runs on, with settings
            // in memory, and each save tries the folder again.
            try { Directory.CreateDirectory(options.DataPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                folderProblem = e.Message;
            }
            Log.OpenFile(folderProblem is null ? System.IO.Path.Combine(options.DataPath, "log.txt") : null);
        }
        else Log.OpenFile(null);
        if (folderProblem is not null)
            Log.Error($"The data folder '{options.DataPath}' cannot be used ({folderProblem}); settings stay in memory until it can be written");
        if (options.Seed.HasValue) GameRandom.InitState(options.Seed.Value);
        Display.SetSize(options.ScreenWidth, options.ScreenHeight);
        var backend = options.Settings ?? (options.DataPath is not null
            ? new FileSettingsBackend(System.IO.Path.Combine(options.DataPath, "settings.json"))
            : new MemorySettingsBackend());
        SettingsStore.Use(backend);
        Action[] resets;
        lock (StaticResets) resets = StaticResets.ToArray();
        foreach (var r in resets)
        {
            try { r(); }
            catch (Exception e) { Log.Error($"Static reset failed: {e}"); }
        }
    }

    /// <summary>Registers a reset that every new host runs (static state of game code that must start fresh).</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets) StaticResets.Add(reset);
    }

    public EngineHostOptions Options { get; }
    public Runtime Runtime { get; }

    /// <summary>Runs one frame of <paramref name="delta"/> seconds (capped at 1/3 s).</summary>
    public void Frame(float delta = DefaultDelta)
    {
        Runtime.MakeCurrent(Runtime);
        Runtime.RunFrame(delta);
    }

    public void RunFrames(int frames, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) Frame(delta);
    }

    /// <summary>Runs frames of <paramref name="delta"/> until <paramref name="seconds"/> of simulated time have passed.</summary>
    public void RunSeconds(float seconds, float delta = DefaultDelta)
    {
        int frames = (int)Math.Ceiling(seconds / delta - 1e-4);
        RunFrames(frames, delta);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float delta = DefaultDelta)
    {
        if (condition()) return true;
        for (int i = 0; i < maxFrames; i++)
        {
            Frame(delta);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    public void Pause(bool paused) { Runtime.MakeCurrent(Runtime); Application.NotifyPause(paused); }
    public void Focus(bool focused) { Runtime.MakeCurrent(Runtime); Application.NotifyFocus(focused); }
    /// <summary>The application is quitting: behaviours hear OnApplicationQuit.</summary>
    public void Quit() { Runtime.MakeCurrent(Runtime); Application.NotifyQuit(); }
    public void LowMemory() { Runtime.MakeCurrent(Runtime); Application.NotifyLowMemory(); }

    public void Dispose()
    {
        Runtime.ShutdownSystems();
        Log.OpenFile(null);
    }
}
