namespace Chiselwork.Desktop.Platform;

/// <summary>
/// A private folder that raylib takes as its base folder while the window opens, so that files it
/// writes on its own key bindings never land in the player's folders. Removed at exit.
/// </summary>
internal static class RaylibScratch
{
    private static string? s_path;
    private static string? s_previous;

    public static void Enter()
    {
        try
        {
            s_path = Path.Combine(Path.GetTempPath(), $"chiselwork-raylib-{Environment.ProcessId}");
            Directory.CreateDirectory(s_path);
            s_previous = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(s_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No scratch folder for the window ({e.Message}); raylib may write files into {Directory.GetCurrentDirectory()}");
            s_path = null;
        }
    }

    public static void Leave()
    {
        if (s_previous is null) return;
        try { Directory.SetCurrentDirectory(s_previous); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not return to {s_previous}: {e.Message}"); }
        s_previous = null;
    }

    public static void Clean()
    {
        if (s_path is null) return;
        try { Directory.Delete(s_path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the temp folder is cleaned by the system too */ }
        s_path = null;
    }
}
