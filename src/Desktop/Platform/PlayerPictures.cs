namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Pictures the game asks for, written into the player's pictures folder: the XDG pictures folder
/// (from XDG_PICTURES_DIR, else the desktop's user-dirs.dirs), else ~/Pictures, else the data
/// folder. Each value is taken as a path and nothing else: no shell, no variables but the $HOME
/// that user-dirs.dirs is defined to start with, and only absolute paths.
/// </summary>
public static class PlayerPictures
{
    /// <summary>Writes the frame drawn so far as a new PNG; returns its path, or null when no folder took it.</summary>
    public static string? SaveFrame(string stem)
    {
        foreach (var folder in Folders(Environment.GetEnvironmentVariable, Application.persistentDataPath))
        {
            if (!Prepare(folder)) continue;
            string path = ScreenCapture.NextShotPath(folder, DateTime.UtcNow, stem: "chiselwork-" + WindowPictures.SafeStem(stem));
            if (ScreenCapture.SaveFrame(path)) return path;
        }
        Log.Error("The picture could not be saved in any folder");
        return null;
    }

    /// <summary>The folders to try, best first; <paramref name="env"/> reads an environment variable.</summary>
    public static List<string> Folders(Func<string, string?> env, string dataFolder)
    {
        var folders = new List<string>();
        string? home = Absolute(env("HOME"), "HOME");
        string? pictures = Absolute(env("XDG_PICTURES_DIR"), "XDG_PICTURES_DIR") ?? FromUserDirs(env, home);
        if (pictures is not null) folders.Add(pictures);
        if (home is not null) folders.Add(Path.Combine(home, "Pictures"));
        if (!string.IsNullOrEmpty(dataFolder)) folders.Add(dataFolder);
        return folders;
    }

    // The XDG_PICTURES_DIR line of user-dirs.dirs: "$HOME/..." or an absolute path, in double quotes.
    private static string? FromUserDirs(Func<string, string?> env, string? home)
    {
        string? config = Absolute(env("XDG_CONFIG_HOME"), "XDG_CONFIG_HOME") ?? (home is null ? null : Path.Combine(home, ".config"));
        if (config is null) return null;
        string file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal))
                    return home is null ? null : Absolute(home + value["$HOME".Length..], file);
                return Absolute(value, file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"'{file}' could not be read: {e.Message}");
        }
        return null;
    }

    private static string? Absolute(string? value, string source)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value.Contains('\0') || !Path.IsPathFullyQualified(value))
        {
            Log.Warning($"{source} is not an absolute folder ('{value}'): pictures go elsewhere");
            return null;
        }
        return Path.GetFullPath(value);
    }

    // The folder exists as a folder, made if need be (parents too), private to the player when new.
    private static bool Prepare(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) return true;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Pictures folder '{folder}' could not be made: {e.Message}");
            return false;
        }
    }
}
