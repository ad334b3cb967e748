using System.Text;

namespace Chiselwork.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log: lines to the console and to a log file rotated at 1 MiB.</summary>
public static class Log
{
    /// <summary>A log file larger than this is moved to "log.txt.1" before the next line.</summary>
    public const long RotateBytes = 1024 * 1024;

    private static readonly object Gate = new();
    private static StreamWriter? s_file;
    private static string? s_filePath;
    private static long s_fileBytes;
    private static bool s_console = true;

    /// <summary>Raised for every line (tests count errors through it).</summary>
    public static event Action<LogLevel, string>? Logged;

    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    /// <summary>Whether lines go to the console too.</summary>
    public static bool ToConsole { get => s_console; set => s_console = value; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error about one object: the text as given, then the object it concerns.</summary>
    public static void Error(string message, EngineObject? context) =>
        Write(LogLevel.Error, context is null ? message : $"{message} ({context})");

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            if (s_console)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
            }
            WriteFile(level, message);
        }
        try { Logged?.Invoke(level, message); }
        catch { /* a broken listener must not break logging */ }
    }

    /// <summary>Starts writing lines to <paramref name="path"/> (appending), or stops with null.</summary>
    public static void OpenFile(string? path)
    {
        lock (Gate)
        {
            s_file?.Dispose();
            s_file = null;
            s_filePath = path;
            if (path is null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                s_fileBytes = fs.Length;
                s_file = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                s_file = null;
                s_filePath = null;
                Console.Error.WriteLine($"Warning: cannot open log file '{path}': {e.Message}");
            }
        }
    }

    /// <summary>Clears counters and listeners (a fresh engine host).</summary>
    internal static void ResetCounters()
    {
        lock (Gate) { ErrorCount = 0; WarningCount = 0; }
        Logged = null;
    }

    private static void WriteFile(LogLevel level, string message)
    {
        if (s_file is null || s_filePath is null) return;
        try
        {
            if (s_fileBytes > RotateBytes) Rotate();
            string line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level.ToString().ToUpperInvariant()} {message}";
            s_file!.WriteLine(line);
            s_fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch
        {
            // A full disk must not take the game down with it; the console still has the line.
        }
    }

    private static void Rotate()
    {
        s_file!.Dispose();
        string old = s_filePath + ".1";
        try
        {
            if (File.Exists(old)) File.Delete(old);
            File.Move(s_filePath!, old);
        }
        catch { /* keep appending to the same file if it cannot be moved */ }
        var fs = new FileStream(s_filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        s_fileBytes = fs.Length;
        s_file = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
    }
}
