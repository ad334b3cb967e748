namespace Chiselwork.Desktop.Scenes;

/// <summary>
/// Reports the application's life and input in the log and counts quits in the settings store, the
/// way a game saves on quit, so that input and a clean shutdown can be checked from outside.
/// </summary>
public sealed class LifeProbe : Behaviour
{
    public const string QuitCountKey = "desktop_test_quits";

    protected override void Start() => Log.Info("Test scene running");

    protected override void Update()
    {
        if (Input.pointerDown)
        {
            var p = Input.pointerPosition;
            Log.Info($"LifeProbe: pointer down at ({p.X:F0}, {p.Y:F0})");
        }
        if (Input.GetKeyDown(KeyCode.Escape)) Log.Info("LifeProbe: Escape pressed");
    }

    protected override void OnApplicationPause(bool paused) => Log.Info($"LifeProbe: paused {paused}");

    protected override void OnApplicationQuit()
    {
        // No explicit save: the program flushes the store after the quit callbacks.
        SettingsStore.SetInt(QuitCountKey, SettingsStore.GetInt(QuitCountKey) + 1);
        Log.Info("LifeProbe: quit recorded");
    }
}
