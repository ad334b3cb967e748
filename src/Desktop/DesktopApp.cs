using Chiselwork.Desktop.Platform;

namespace Chiselwork.Desktop;

/// <summary>
/// The program's life: the data folder's lock, one engine host, the scene the command line names,
/// the window (or the headless loop), and a shutdown that lets the game hear the quit and keeps
/// what it saved. The exit status says whether the last save reached the disk.
/// </summary>
public static class DesktopApp
{
    public static int Run(RunOptions options)
    {
        // Kept to the end of the process, not of this method: a second signal of the same quit may
        // still come after the shutdown, and must not turn a clean exit into a killed one.
        var signals = QuitSignals.Install();
        // Taken before anything is opened in the folder: a copy that is turned away must not
        // touch the running copy's files, its log included.
        var outcome = DataFolderLock.TryAcquire(options.DataDir, out var folderLock, out string? lockProblem);
        if (outcome == DataFolderLock.Outcome.HeldElsewhere) return RefuseSecondCopy(options, signals);
        using var _ = folderLock;

        using var host = new EngineHost(new EngineHostOptions
        {
            DataPath = options.DataDir,
            Seed = options.Seed,
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
        });
        if (lockProblem is not null)
            Log.Warning($"The data folder '{options.DataDir}' cannot be locked ({lockProblem}); a second copy of the game would not be stopped");
        SceneCatalog.RegisterAll();
        string? scene = SceneCatalog.Resolve(options.Scene);
        if (scene is null)
        {
            Console.Error.WriteLine(SceneCatalog.UnknownSceneMessage(options.Scene));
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
            code = ExitCodes.Failed;
        }
        // Losing progress is the failure a player most needs to hear of: it takes the exit status.
        if (!Shutdown(host)) code = ExitCodes.NotSaved;
        return code;
    }

    /// <summary>The game hears the quit (and saves what it saves then); the settings store is flushed after it. False when that did not reach the disk.</summary>
    internal static bool Shutdown(EngineHost host)
    {
        host.Quit();
        bool saved = SettingsStore.Save();
        if (!saved) Log.Error($"Settings could not be saved at quit: {SettingsStore.LastSaveProblem}");
        Log.Info("Chiselwork stopped");
        return saved;
    }

    private static int RefuseSecondCopy(RunOptions options, QuitSignals signals)
    {
        string message = $"Chiselwork is already running with the data folder '{options.DataDir}'. Close that copy first; this one has left the folder untouched.";
        Console.Error.WriteLine($"chiselwork: {message}");
        if (!options.Headless) MessageWindow.Show(message, options, signals);
        return ExitCodes.AlreadyRunning;
    }
}
