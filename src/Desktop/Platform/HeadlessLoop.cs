using Chiselwork.Game.Autoplay;

namespace Chiselwork.Desktop.Platform;

/// <summary>The frame loop without a window: simulated 60 fps time, as fast as the machine runs it.</summary>
public static class HeadlessLoop
{
    public static int Run(EngineHost host, RunOptions options, string scene, QuitSignals signals)
    {
        // A quit asked for while the program started is honoured before the scene is built.
        if (signals.Requested) { Log.Info($"Quit asked for by {signals.SignalName} while starting"); return 0; }
        SceneManager.LoadScene(scene);
        PlayDrivers.Attach(options.Autoplay, options.Levels, shots: false);
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames; i++)
        {
            if (signals.Requested) { Log.Info($"Quit asked for by {signals.SignalName}"); break; }
            host.Frame(EngineHost.DefaultDelta);
            WindowPictures.Serve(NoWindow);
            if (Application.quitRequested) break;
        }
        return 0;
    }

    private static string? NoWindow(string _)
    {
        Log.Warning("No picture can be taken without a window");
        return null;
    }
}
