namespace Chiselwork.Engine;

/// <summary>The running application: frame-rate target, data folder, pause and quit state.</summary>
public static class Application
{
    private static int s_targetFrameRate = 60;
    private static string s_dataPath = "";

    /// <summary>Frames per second the platform aims for (60 by default; -1 or 0 means as fast as allowed).</summary>
    public static int targetFrameRate { get => s_targetFrameRate; set => s_targetFrameRate = value; }

    /// <summary>The per-user data folder (settings, log, screenshots).</summary>
    public static string persistentDataPath { get => s_dataPath; internal set => s_dataPath = value; }

    /// <summary>True while the application is paused: in the background, or held by the player (<see cref="SetPausedByPlayer"/>).</summary>
    public static bool isPaused { get; private set; }
    /// <summary>True while the game itself holds the application paused, as a pause menu does.</summary>
    public static bool isPausedByPlayer { get; private set; }
    private static bool s_pausedByPlatform;
    public static bool isFocused { get; private set; } = true;
    public static bool isQuitting { get; private set; }
    /// <summary>True once a quit was asked for with <see cref="Quit"/>; the platform ends the loop.</summary>
    public static bool quitRequested { get; private set; }
    public static string platform => "Desktop";
    public static string version => "1.0.0";

    /// <summary>Raised when the platform reports low memory.</summary>
    public static event Action? lowMemory;
    /// <summary>Raised once when the application is about to quit, after the behaviours heard it.</summary>
    public static event Action? quitting;

    public static int UnloadUnusedAssetsCount { get; private set; }

    /// <summary>Asks the platform to end the application at the end of the frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>
    /// Holds the application paused from inside the game (a pause menu) or lets it go: the behaviours
    /// hear the same pause and resume as when the window goes to the background. The two causes are
    /// kept apart, so coming back from the background does not resume a game the player paused.
    /// </summary>
    public static void SetPausedByPlayer(bool paused)
    {
        isPausedByPlayer = paused;
        DeliverPauseIfChanged();
    }

    /// <summary>Frees assets nothing refers to (caches rebuild on demand).</summary>
    public static void UnloadUnusedAssets()
    {
        UnloadUnusedAssetsCount++;
        GC.Collect();
    }

    internal static void Reset(string dataPath)
    {
        s_targetFrameRate = 60;
        s_dataPath = dataPath;
        isPaused = false;
        isPausedByPlayer = false;
        s_pausedByPlatform = false;
        isFocused = true;
        isQuitting = false;
        quitRequested = false;
        lowMemory = null;
        quitting = null;
        UnloadUnusedAssetsCount = 0;
    }

    internal static void NotifyPause(bool paused)
    {
        s_pausedByPlatform = paused;
        DeliverPauseIfChanged();
    }

    private static void DeliverPauseIfChanged()
    {
        bool paused = s_pausedByPlatform || isPausedByPlayer;
        if (isPaused == paused) return;
        isPaused = paused;
        Runtime.Current.DeliverPause(paused);
    }

    internal static void NotifyFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        Runtime.Current.DeliverFocus(focused);
    }

    internal static void NotifyQuit()
    {
        if (isQuitting) return;
        isQuitting = true;
        Runtime.Current.DeliverQuit();
        try { quitting?.Invoke(); }
        catch (Exception e) { Log.Error($"Application.quitting handler threw: {e}"); }
    }

    internal static void NotifyLowMemory()
    {
        try { lowMemory?.Invoke(); }
        catch (Exception e) { Log.Error($"Application.lowMemory handler threw: {e}"); }
    }
}
