namespace Chiselwork.Engine;

/// <summary>Where the settings store keeps its entries between runs.</summary>
public interface ISettingsBackend
{
    /// <summary>Reads every entry; a store that cannot be read gives an empty set (and says why in the log).</summary>
    Dictionary<string, SettingsValue> Load();

    /// <summary>Writes every entry; false when it could not (the entries stay in memory for the next try).</summary>
    bool Save(IReadOnlyDictionary<string, SettingsValue> entries);

    /// <summary>True when the last load found damage: the next save writes the store whole even if nothing changed.</summary>
    bool RewriteAfterLoad => false;

    /// <summary>Why the last save did not reach storage (for the player), or null when it did.</summary>
    string? SaveProblem => null;
}

/// <summary>The kind of value a settings entry holds.</summary>
public enum SettingsKind { Int, Float, String }

/// <summary>One typed settings entry.</summary>
public readonly record struct SettingsValue(SettingsKind Kind, int Int, float Float, string? String)
{
    public static SettingsValue Of(int v) => new(SettingsKind.Int, v, 0f, null);
    public static SettingsValue Of(float v) => new(SettingsKind.Float, 0, v, null);
    public static SettingsValue Of(string v) => new(SettingsKind.String, 0, 0f, v);
}
