using System.Globalization;
using ZVCore.Utils;

namespace ZVCore.SaveData;

/// <summary>
/// The save store: owns the buckets, routes item keys to them, converts typed values, and writes
/// changed buckets to the settings store on pause, quit or an explicit save. A key is read with the
/// type it was written with; a read of another type gives the caller's default (numbers read as
/// floats convert, and a 64-bit value that fits reads as an int).
/// </summary>
public class SaveDataManager
{
    /// <summary>Supplies the game's own buckets.</summary>
    public interface IDelegate
    {
        void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
    }

    private const string LOG_SYSTEM = "SaveData";
    // The stored forms of true and false, boxed once. Made with the manager: as lazily made statics
    // they were allocated by the first bool stored, in the middle of a level.
    private readonly object m_boxedOne = 1;
    private readonly object m_boxedZero = 0;

    protected IDelegate? m_delegate;
    protected Dictionary<string, BucketBase> m_keyBucketDict = new();
    protected Dictionary<string, BucketBase> m_storageKeyBucketDict = new();
    protected List<BucketBase> m_buckets = new();

    /// <summary>Every bucket in creation order.</summary>
    public IReadOnlyList<BucketBase> Buckets => m_buckets;

    /// <summary>Builds the buckets and loads them from the settings store.</summary>
    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        m_buckets = new List<BucketBase>();
        m_keyBucketDict = new Dictionary<string, BucketBase>();
        m_storageKeyBucketDict = new Dictionary<string, BucketBase>();
        CreateBuckets();
        for (int i = 0; i < m_buckets.Count; i++) m_buckets[i].AddKeys(m_keyBucketDict);
        LoadFromDisk();
    }

    protected virtual void CreateBuckets()
    {
        AddBucket(new BucketDevice());
        AddBucket(new BucketUseStats());
        AddBucket(new BucketAudio());
        AddBucket(new BucketHaptic());
        if (m_delegate is null) return;
        var projectBuckets = new List<BucketBase>();
        try { m_delegate.CreateProjectBuckets(projectBuckets); }
        catch (Exception e)
        {
            DebugLogger.Error(LOG_SYSTEM, $"The game's buckets could not be created: {e}");
        }
        for (int i = 0; i < projectBuckets.Count; i++)
        {
            if (projectBuckets[i] is null) DebugLogger.Error(LOG_SYSTEM, $"The game's bucket list holds nothing at index {i}");
            else AddBucket(projectBuckets[i]);
        }
    }

    protected virtual void TransferAnyDataBetweenBuckets()
    {
        for (int i = 0; i < m_buckets.Count; i++) m_buckets[i].TransferAnyKeysToAnotherBucket();
    }

    /// <summary>Adds a bucket; one with a bucket key already present is ignored unless <paramref name="allowReplaceBucket"/>.</summary>
    protected void AddBucket(BucketBase bucket, bool allowReplaceBucket = false)
    {
        string bucketKey = bucket.GetBucketKey();
        if (m_storageKeyBucketDict.TryGetValue(bucketKey, out var existing))
        {
            if (!allowReplaceBucket)
            {
                DebugLogger.Warning(LOG_SYSTEM, $"A second bucket '{bucketKey}' ({bucket.GetType().Name}) was ignored; the first ({existing.GetType().Name}) stays");
                return;
            }
            m_buckets.Remove(existing);
        }
        m_storageKeyBucketDict[bucketKey] = bucket;
        m_buckets.Add(bucket);
    }

    private void LoadFromDisk()
    {
        for (int i = 0; i < m_buckets.Count; i++) m_buckets[i].LoadFromDisk();
        TransferAnyDataBetweenBuckets();
        for (int i = 0; i < m_buckets.Count; i++) m_buckets[i].RemoveAnyOldKeys();
        // Each table gets room for every item key its bucket owns: a value stored for the first time
        // in play (a lesson learned in the middle of a level) then does not grow a table mid-frame.
        foreach (var bucket in m_keyBucketDict.Values) bucket.OwnedKeys++;
        for (int i = 0; i < m_buckets.Count; i++) m_buckets[i].ReserveRoom();
    }

    /// <summary>The bucket that owns an item key, or null.</summary>
    public BucketBase? GetBucketForKey(string key) =>
        key is not null && m_keyBucketDict.TryGetValue(key, out var bucket) ? bucket : null;

    private static string StoredKey(string key, string? subKey) => string.IsNullOrEmpty(subKey) ? key : key + subKey;

    // ---- Typed reads ------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue) => GetInt(key, null, defaultValue);

    /// <summary>The int under key + sub key; an older value stored directly under the item key is the fallback.</summary>
    public int GetInt(string key, string? subKey, int defaultValue)
    {
        var bucket = GetBucketForKey(key);
        if (bucket is null) return defaultValue;
        if (!bucket.TryGetValue(StoredKey(key, subKey), out object? value))
            return SettingsStore.HasKey(key) ? SettingsStore.GetInt(key, defaultValue) : defaultValue;
        switch (value)
        {
            case int i: return i;
            case long l when l >= int.MinValue && l <= int.MaxValue: return (int)l;
            default: return defaultValue;
        }
    }

    public bool GetBool(string key, bool defaultValue) => GetBool(key, null, defaultValue);

    /// <summary>True exactly when the stored int is 1.</summary>
    public bool GetBool(string key, string? subKey, bool defaultValue) => GetInt(key, subKey, defaultValue ? 1 : 0) == 1;

    public float GetFloat(string key, float defaultValue) => GetFloat(key, null, defaultValue);

    public float GetFloat(string key, string? subKey, float defaultValue)
    {
        var bucket = GetBucketForKey(key);
        if (bucket is null) return defaultValue;
        if (!bucket.TryGetValue(StoredKey(key, subKey), out object? value))
            return SettingsStore.HasKey(key) ? SettingsStore.GetFloat(key, defaultValue) : defaultValue;
        switch (value)
        {
            case float f: return f;
            case int i: return i;
            case long l: return l;
            case double d: return (float)d;
            default: return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue) => GetString(key, null, defaultValue);

    public string GetString(string key, string? subKey, string defaultValue)
    {
        var bucket = GetBucketForKey(key);
        if (bucket is null) return defaultValue;
        if (!bucket.TryGetValue(StoredKey(key, subKey), out object? value))
            return SettingsStore.HasKey(key) ? SettingsStore.GetString(key, defaultValue) : defaultValue;
        return value as string ?? defaultValue;
    }

    public long GetLong(string key, long defaultValue) => GetLong(key, null, defaultValue);

    /// <summary>A 64-bit int stored as decimal text: 0 when the text is not a number, the default when it is not text.</summary>
    public long GetLong(string key, string? subKey, long defaultValue)
    {
        var bucket = GetBucketForKey(key);
        if (bucket is null) return defaultValue;
        if (!bucket.TryGetValue(StoredKey(key, subKey), out object? value) || value is not string text) return defaultValue;
        // Decimal text with a sign, and white space around it as a hand-edited or older save may have.
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long result) ? result : 0;
    }

    // ---- Typed writes -----------------------------------------------------------------------------

    /// <summary>Stores a value as it is under key + sub key; the key must belong to a bucket.</summary>
    public void SetValue(string key, string? subKey, object? value)
    {
        var bucket = GetBucketForKey(key);
        if (bucket is null)
        {
            DebugLogger.Error(LOG_SYSTEM, $"'{key}' is not an item key of any bucket; the value was not stored");
            return;
        }
        bucket.SetValue(StoredKey(key, subKey), value);
    }

    public void SetValue(string key, object? value) => SetValue(key, null, value);

    public void SetInt(string key, int value) => SetValue(key, null, value);
    public void SetInt(string key, string? subKey, int value) => SetValue(key, subKey, value);

    /// <summary>Stores 1 for true and 0 for false.</summary>
    public void SetBool(string key, bool value) => SetValue(key, null, value ? m_boxedOne : m_boxedZero);
    public void SetBool(string key, string? subKey, bool value) => SetValue(key, subKey, value ? m_boxedOne : m_boxedZero);

    public void SetFloat(string key, float value) => SetValue(key, null, value);
    public void SetFloat(string key, string? subKey, float value) => SetValue(key, subKey, value);

    public void SetString(string key, string? value) => SetValue(key, null, value);
    public void SetString(string key, string? subKey, string? value) => SetValue(key, subKey, value);

    /// <summary>Stores the value's decimal text, so every 64-bit value survives exactly.</summary>
    public void SetLong(string key, long value) => SetValue(key, null, value.ToString(CultureInfo.InvariantCulture));
    public void SetLong(string key, string? subKey, long value) => SetValue(key, subKey, value.ToString(CultureInfo.InvariantCulture));

    // ---- Lists and dictionaries -------------------------------------------------------------------

    /// <summary>The list stored as holder text; empty when there is none or it cannot be read.</summary>
    public List<T> GetList<T>(string key, string? subKey = null)
    {
        string text = GetString(key, subKey, "");
        if (string.IsNullOrEmpty(text)) return new List<T>();
        var holder = JsonObjects.FromJson<ListSaveHolder<T>>(text);
        return holder?.savedList ?? new List<T>();
    }

    /// <summary>Stores a list as holder text; nothing is stored when the text cannot be made.</summary>
    public void SetList<T>(string key, string? subKey, List<T>? list)
    {
        string text;
        try { text = JsonObjects.ToJson(new ListSaveHolder<T> { savedList = list }); }
        catch (Exception e)
        {
            DebugLogger.Error(LOG_SYSTEM, $"The list for '{StoredKey(key, subKey)}' cannot be written: {e.Message}; nothing was stored");
            return;
        }
        SetValue(key, subKey, text);
    }

    public void SetList<T>(string key, List<T>? list) => SetList(key, null, list);

    /// <summary>The dictionary stored as holder text; pairs are read until the first that does not fit.</summary>
    public Dictionary<K, V> GetDictionary<K, V>(string key, string? subKey = null) where K : notnull
    {
        var result = new Dictionary<K, V>();
        string text = GetString(key, subKey, "");
        if (string.IsNullOrEmpty(text)) return result;
        var holder = JsonObjects.FromJson<TemplateDictionary<K, V>>(text);
        if (holder?.key is null || holder.value is null) return result;
        for (int i = 0; i < holder.key.Count; i++)
        {
            if (i >= holder.value.Count || holder.key[i] is null || !result.TryAdd(holder.key[i], holder.value[i])) break;
        }
        return result;
    }

    /// <summary>Stores a dictionary as holder text (keys and values in enumeration order); nothing on failure.</summary>
    public void SetDictionary<K, V>(string key, string? subKey, Dictionary<K, V>? dictionary) where K : notnull
    {
        string text;
        try
        {
            var holder = new TemplateDictionary<K, V> { key = new List<K>(), value = new List<V>() };
            if (dictionary is not null)
            {
                foreach (var pair in dictionary)
                {
                    holder.key.Add(pair.Key);
                    holder.value.Add(pair.Value);
                }
            }
            text = JsonObjects.ToJson(holder);
        }
        catch (Exception e)
        {
            DebugLogger.Error(LOG_SYSTEM, $"The dictionary for '{StoredKey(key, subKey)}' cannot be written: {e.Message}; nothing was stored");
            return;
        }
        SetValue(key, subKey, text);
    }

    public void SetDictionary<K, V>(string key, Dictionary<K, V>? dictionary) where K : notnull => SetDictionary(key, null, dictionary);

    // ---- Deleting ---------------------------------------------------------------------------------

    public void DeleteKey(string key, string? subKey = null)
    {
        var bucket = GetBucketForKey(key);
        if (bucket is null)
        {
            DebugLogger.Error(LOG_SYSTEM, $"'{key}' is not an item key of any bucket; nothing was deleted");
            return;
        }
        bucket.DeleteKey(StoredKey(key, subKey));
    }

    /// <summary>Empties every bucket and deletes their stored entries at once.</summary>
    public void DeleteAll()
    {
        for (int i = 0; i < m_buckets.Count; i++) m_buckets[i].DeleteAll();
    }

    // ---- Writing ----------------------------------------------------------------------------------

    /// <summary>Writes every changed bucket to the settings store (in memory; see <see cref="Save"/>).</summary>
    public void SaveToDisk()
    {
        for (int i = 0; i < m_buckets.Count; i++) m_buckets[i].SaveToDisk();
    }

    /// <summary>Writes changed buckets, then flushes the settings store to storage.</summary>
    public void Save()
    {
        SaveToDisk();
        SettingsStore.Save();
    }

    public void DoOnApplicationPause(bool pause)
    {
        if (pause) Save();
    }

    public void DoOnApplicationQuit() => Save();
}
