using Chiselwork.Desktop.Platform;

namespace Chiselwork.Desktop;

/// <summary>
/// The program's life: one engine host, the scene the command line names, the window (or the
/// headless loop), and a shutdown that lets the game hear the quit and keeps what it saved.
/// </summary>
public static class DesktopApp
{
    public static int Run(RunOptions options)
    {
        using var signals = QuitSignals.Install();
        using var host = new EngineHost(new EngineHostOptions
        {
            DataPath = options.DataDir,
            Seed = options.Seed,
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
        });
        SceneCatalog.RegisterAll();
        string? scene = SceneCatalog.Resolve(options.Scene);
        if (scene is null)
        {
            Console.Error.WriteLine($"chiselwork: --scene: there is no scene '{options.Scene}' (main, test or kit)");
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.UsageExitCode;
        }
        Log.Info($"Chiselwork {Application.version} starting{(options.Headless ? " headless" : "")}; data folder {options.DataDir}");

        int code;
        try
        {
            code = options.Headless
                ? HeadlessLoop.Run(host, options, scene, signals)
                : WindowLoop.Run(host, options, scene, signals);
        }
        catch (Exception e)
        {
            // Still a clean shutdown below: the game hears the quit and its saves are written.
            Log.Error($"The program stopped on an error: {e}");
            code = 1;
        }
        finally
        {
            Shutdown(host);
        }
        return code;
    }

    /// <summary>The game hears the quit (and saves what it saves then); the settings store is flushed after it.</summary>
    internal static void Shutdown(EngineHost host)
    {
        host.Quit();
        if (!SettingsStore.Save()) Log.Error("Settings could not be saved at quit");
        Log.Info("Chiselwork stopped");
    }
}
