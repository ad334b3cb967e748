namespace Chiselwork.Desktop;

/// <summary>The program's exit statuses, each meaning one thing to a script or a launcher.</summary>
public static class ExitCodes
{
    /// <summary>Ran and stopped normally; what was saved reached the disk.</summary>
    public const int Ok = 0;
    /// <summary>Stopped on an error (no window could be opened, a picture could not be written, an unexpected failure).</summary>
    public const int Failed = 1;
    /// <summary>The command line could not be used.</summary>
    public const int Usage = 2;
    /// <summary>Another copy of the game is running with the same data folder; this one touched nothing.</summary>
    public const int AlreadyRunning = 3;
    /// <summary>The last save did not reach the disk (full, read-only, refused): progress since the last good save is lost.</summary>
    public const int NotSaved = 4;
}
