namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Reads and writes the window's state file. A save is atomic (an interrupted one leaves the old
/// file whole); a file that cannot be used is ignored with a log line saying why, and the window
/// opens as asked.
/// </summary>
public static class WindowStateFile
{
    public static string PathIn(string dataDir) => Path.Combine(dataDir, WindowState.FileName);

    /// <summary>The saved state, or null when there is none or it cannot be used (said in the log).</summary>
    public static WindowState? Load(string dataDir)
    {
        string path = PathIn(dataDir);
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            var info = new FileInfo(path);
            // The file is a few dozen bytes; anything big is not ours to read.
            if (info.Length > 4096) { Log.Warning($"Window state '{path}' ignored: {info.Length} bytes is too big for it"); return null; }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window state '{path}' ignored: it could not be read ({e.Message})");
            return null;
        }
        var state = WindowState.Parse(text, out string? why);
        if (state is null) Log.Warning($"Window state '{path}' ignored: {why}; the window opens at its default place");
        return state;
    }

    /// <summary>Writes the state; false (and a log line) when it could not be written.</summary>
    public static bool Save(string dataDir, WindowState state)
    {
        string path = PathIn(dataDir);
        if (AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(state.ToJson()), out string? error)) return true;
        Log.Warning($"Window state could not be saved to '{path}': {error}");
        return false;
    }
}
