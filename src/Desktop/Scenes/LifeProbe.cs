namespace Chiselwork.Desktop.Scenes;

/// <summary>
/// Reports the application's life in the log and counts quits in the settings store, the way a
/// game saves on quit, so that a clean shutdown can be checked from outside.
/// </summary>
public sealed class LifeProbe : Behaviour
{
    public const string QuitCountKey = "desktop_test_quits";

    protected override void Start() => Log.Info("Test scene running");

    protected override void OnApplicationPause(bool paused) => Log.Info($"LifeProbe: paused {paused}");

    protected override void OnApplicationQuit()
    {
        // No explicit save: the program flushes the store after the quit callbacks.
        SettingsStore.SetInt(QuitCountKey, SettingsStore.GetInt(QuitCountKey) + 1);
        Log.Info("LifeProbe: quit recorded");
    }
}
