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
    private static FileStream? s_file;
    private static string? s_filePath;
    private static long s_fileBytes;
    private static bool s_console = true;
    private static readonly UTF8Encoding s_utf8 = new(false);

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
            CloseFile();
            s_filePath = path;
            if (path is null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // Opening a FIFO for writing waits for a reader; a device or a folder is no log.
                var kind = FileKinds.Of(path);
                if (kind is not (FileKind.Missing or FileKind.Regular))
                    throw new IOException($"it is {FileKinds.Describe(kind)}, not a file; it is left alone");
                s_file = OpenAppend(path);
                s_fileBytes = s_file.Length;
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
            byte[] line = s_utf8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level.ToString().ToUpperInvariant()} {message}\n");
            s_fileBytes += line.Length;
            s_file!.Write(line, 0, line.Length);
        }
        catch
        {
            // A full disk must not take the game down with it; the console still has the line.
        }
    }

    private static void Rotate()
    {
        CloseFile();
        string old = s_filePath + ".1";
        try
        {
            if (FileKinds.OfLink(old) == FileKind.Regular) File.Delete(old);
            File.Move(s_filePath!, old);
        }
        catch { /* keep appending to the same file if it cannot be moved */ }
        s_file = OpenAppend(s_filePath!);
        s_fileBytes = s_file.Length;
    }

    // Unbuffered: each line reaches the file system as it is written, and a disk that refuses it
    // leaves nothing pending for a later flush (closing never fails on a full disk).
    private static FileStream OpenAppend(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    private static void CloseFile()
    {
        try { s_file?.Dispose(); }
        catch { /* nothing is pending; a failing close loses no line that was not already refused */ }
        s_file = null;
    }
}
