namespace ZVCore.Utils;

/// <summary>
/// The framework's logger. Every line is the epoch milliseconds, the system, the severity and the
/// text joined by " :: ", written to the engine log (console and log file).
/// </summary>
public static class DebugLogger
{
    public const string SEPARATOR = " :: ";
    public const string SEVERITY_INFO = "INFO";
    public const string SEVERITY_WARNING = "WARNING";
    public const string SEVERITY_ERROR = "ERROR";

    private static bool s_isSetUp;

    static DebugLogger() => FrameworkStatics.EnsureRegistered();

    /// <summary>True once start-up has set the logger up.</summary>
    public static bool IsSetUp => s_isSetUp;

    /// <summary>Sets the logger up for this run; called once by start-up.</summary>
    public static void Setup()
    {
        if (s_isSetUp) return;
        s_isSetUp = true;
        Info("Log", $"Logging started on {Application.platform}, data folder '{Application.persistentDataPath}'");
    }

    public static void Info(string system, string text) => Write(LogLevel.Info, system, SEVERITY_INFO, text);
    public static void Warning(string system, string text) => Write(LogLevel.Warning, system, SEVERITY_WARNING, text);
    public static void Error(string system, string text) => Write(LogLevel.Error, system, SEVERITY_ERROR, text);

    /// <summary>One log line: "epochMs :: system :: severity :: text".</summary>
    public static string FormatLine(long epochMillis, string system, string severity, string text) =>
        string.Concat(epochMillis.ToString(System.Globalization.CultureInfo.InvariantCulture), SEPARATOR, system, SEPARATOR, severity, SEPARATOR, text);

    private static void Write(LogLevel level, string system, string severity, string text) =>
        Log.Write(level, FormatLine(TimeUtils.GetEpochTimeMills(), system, severity, text));

    internal static void ResetStatics() => s_isSetUp = false;
}
