namespace Chiselwork.Engine;

/// <summary>A settings backend in memory (tests): what was saved is what the next load reads.</summary>
public sealed class MemorySettingsBackend : ISettingsBackend
{
    private Dictionary<string, SettingsValue> _saved = new();

    /// <summary>When set, Save fails as a full or read-only disk would.</summary>
    public bool FailSaves { get; set; }

    public int SaveCount { get; private set; }

    public IReadOnlyDictionary<string, SettingsValue> Saved => _saved;

    public string? SaveProblem { get; private set; }

    public Dictionary<string, SettingsValue> Load() => new(_saved);

    public bool Save(IReadOnlyDictionary<string, SettingsValue> entries)
    {
        if (FailSaves)
        {
            SaveProblem = "no space left on device (simulated)";
            Log.Error("Settings store: the memory backend refused the save (simulated full disk)");
            return false;
        }
        SaveProblem = null;
        _saved = new Dictionary<string, SettingsValue>(entries);
        SaveCount++;
        return true;
    }
}
