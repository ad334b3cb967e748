namespace Chiselwork.Engine;

/// <summary>
/// The persistent key-value store: typed int, float and string entries. An entry has one type:
/// reading it as another type gives the caller's default. Changes live in memory until <see cref="Save"/>.
/// </summary>
public static class SettingsStore
{
    private static ISettingsBackend s_backend = new MemorySettingsBackend();
    private static Dictionary<string, SettingsValue> s_entries = new();
    private static bool s_dirty;

    /// <summary>Switches to a backend and loads its entries.</summary>
    public static void Use(ISettingsBackend backend)
    {
        s_backend = backend;
        s_entries = backend.Load();
        s_dirty = backend.RewriteAfterLoad;
        LastSaveProblem = null;
    }

    /// <summary>Why the last save did not reach storage, or null when it did (or nothing was saved yet).</summary>
    public static string? LastSaveProblem { get; private set; }

    public static ISettingsBackend Backend => s_backend;

    /// <summary>True when there are changes not yet saved.</summary>
    public static bool IsDirty => s_dirty;

    public static int Count => s_entries.Count;

    public static bool HasKey(string key) => key is not null && s_entries.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        key is not null && s_entries.TryGetValue(key, out var v) && v.Kind == SettingsKind.Int ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        key is not null && s_entries.TryGetValue(key, out var v) && v.Kind == SettingsKind.Float ? v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        key is not null && s_entries.TryGetValue(key, out var v) && v.Kind == SettingsKind.String ? v.String ?? defaultValue : defaultValue;

    public static void SetInt(string key, int value) => Set(key, SettingsValue.Of(value));
    public static void SetFloat(string key, float value) => Set(key, SettingsValue.Of(value));
    public static void SetString(string key, string value) => Set(key, SettingsValue.Of(value ?? ""));

    private static void Set(string key, SettingsValue v)
    {
        if (key is null) { Log.Error("SettingsStore: a null key was written"); return; }
        if (s_entries.TryGetValue(key, out var old) && old == v) return;
        s_entries[key] = v;
        s_dirty = true;
    }

    public static void DeleteKey(string key)
    {
        if (key is not null && s_entries.Remove(key)) s_dirty = true;
    }

    public static void DeleteAll()
    {
        if (s_entries.Count == 0) return;
        s_entries.Clear();
        s_dirty = true;
    }

    /// <summary>Writes every entry through the backend; false (logged) when it could not, and a later save tries again.</summary>
    public static bool Save()
    {
        if (!s_dirty) return true;
        bool ok = s_backend.Save(s_entries);
        if (ok) { s_dirty = false; LastSaveProblem = null; }
        else LastSaveProblem = s_backend.SaveProblem ?? "the settings could not be written";
        return ok;
    }

    /// <summary>Every key, for tools and tests.</summary>
    public static IReadOnlyCollection<string> Keys => s_entries.Keys;
}
