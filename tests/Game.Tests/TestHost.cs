using Chiselwork.Engine;
using ZVCore;

namespace Chiselwork.Game.Tests;

/// <summary>Makes engine hosts for tests: no console output, settings in memory unless a backend or folder is given.</summary>
internal static class TestHost
{
    public static EngineHost Create(ISettingsBackend? settings = null, string? dataPath = null)
    {
        FrameworkStatics.EnsureRegistered();
        return new EngineHost(new EngineHostOptions
        {
            Settings = settings ?? (dataPath is null ? new MemorySettingsBackend() : null),
            DataPath = dataPath,
            LogToConsole = false,
            Seed = 1234,
        });
    }

    /// <summary>Collects the log lines of the current host.</summary>
    public static List<(LogLevel level, string text)> CaptureLog()
    {
        var lines = new List<(LogLevel, string)>();
        Log.Logged += (level, text) => lines.Add((level, text));
        return lines;
    }
}
