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

    public static bool isPaused { get; private set; }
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

    public static int unloadUnusedAssetsCount { get; private set; }

    /// <summary>Asks the platform to end the application at the end of the frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>Frees assets nothing refers to (caches rebuild on demand).</summary>
    public static void UnloadUnusedAssets()
    {
        unloadUnusedAssetsCount++;
        GC.Collect();
    }

    internal static void Reset(string dataPath)
    {
        s_targetFrameRate = 60;
        s_dataPath = dataPath;
        isPaused = false;
        isFocused = true;
        isQuitting = false;
        quitRequested = false;
        lowMemory = null;
        quitting = null;
        unloadUnusedAssetsCount = 0;
    }

    internal static void NotifyPause(bool paused)
    {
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
