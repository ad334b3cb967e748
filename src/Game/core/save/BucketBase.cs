using System.Globalization;
using ZVCore.Utils;

namespace ZVCore.SaveData;

/// <summary>
/// One bucket of the save store: a table from stored key to value, the item keys it owns, and its
/// stored form (one settings-store entry under the bucket key).
/// </summary>
public abstract class BucketBase
{
    public const string KEY_VERSION = "version";
    public const string KEY_DATA = "data";
    public const string KEY_COMPRESSED = "compressed";
    /// <summary>The version written into every stored bucket.</summary>
    public const string VERSION = "0.0.1.0";
    /// <summary>Suffix of the settings-store key under which unreadable stored text is kept.</summary>
    public const string UNREADABLE_BACKUP_SUFFIX = ".unreadable-";

    private const string LOG_SYSTEM = "SaveData";

    protected Dictionary<string, object?> m_data = new();
    protected bool m_needsSaveToDisk;

    /// <summary>True when the table changed since it was last written to the settings store.</summary>
    public bool NeedsSaveToDisk => m_needsSaveToDisk;

    /// <summary>Adds each of this bucket's item keys to the routing map, mapped to this bucket.</summary>
    public virtual void AddKeys(Dictionary<string, BucketBase> keyBucketDict) { }

    public virtual void RemoveAnyOldKeys() { }

    public virtual void TransferAnyKeysToAnotherBucket() { }

    /// <summary>The bucket's settings-store key.</summary>
    public abstract string GetBucketKey();

    /// <summary>Called after the bucket has been loaded.</summary>
    public virtual void ProcessDataFromDisk() { }

    /// <summary>Routes one item key to this bucket; a key another bucket already owns stays with that bucket.</summary>
    protected void AddKey(Dictionary<string, BucketBase> keyBucketDict, string itemKey)
    {
        if (keyBucketDict.TryGetValue(itemKey, out var owner))
        {
            DebugLogger.Error(LOG_SYSTEM, $"Item key '{itemKey}' of bucket '{GetBucketKey()}' is already owned by bucket '{owner.GetBucketKey()}'; it stays there");
            return;
        }
        keyBucketDict.Add(itemKey, this);
    }

    /// <summary>Stores a value under a stored key and marks the bucket changed.</summary>
    public void SetValue(string key, object? value)
    {
        m_data[key] = value;
        m_needsSaveToDisk = true;
    }

    /// <summary>The value under a stored key, or <paramref name="defaultValue"/> (with <paramref name="hasKey"/> false).</summary>
    public object? GetValue(string key, object? defaultValue, out bool hasKey)
    {
        hasKey = m_data.TryGetValue(key, out object? value);
        return hasKey ? value : defaultValue;
    }

    internal bool TryGetValue(string key, out object? value) => m_data.TryGetValue(key, out value);

    /// <summary>How many item keys the routing map gives this bucket.</summary>
    internal int OwnedKeys;

    /// <summary>Gives the table room for a value under each owned item key besides what it holds.</summary>
    internal void ReserveRoom() => m_data.EnsureCapacity(m_data.Count + OwnedKeys);

    /// <summary>Removes a stored key; the bucket counts as changed only when something was removed.</summary>
    public bool DeleteKey(string key)
    {
        if (!m_data.Remove(key)) return false;
        m_needsSaveToDisk = true;
        return true;
    }

    /// <summary>Empties the table, deletes the stored entry at once and marks the bucket changed.</summary>
    public void DeleteAll()
    {
        m_data.Clear();
        SettingsStore.DeleteKey(GetBucketKey());
        m_needsSaveToDisk = true;
    }

    /// <summary>The bucket's table.</summary>
    public Dictionary<string, object?> GetData() => m_data;

    /// <summary>Writes the table to the settings store when it changed.</summary>
    public void SaveToDisk()
    {
        if (!m_needsSaveToDisk) return;
        string? text = null;
        try
        {
            string? tableText = JsonSerializer.JsonEncode(m_data);
            if (tableText is not null)
            {
                var wrapper = new Dictionary<string, object?>
                {
                    [KEY_VERSION] = VERSION,
                    [KEY_COMPRESSED] = true,
                    [KEY_DATA] = Compression.CompressStringGZip(tableText),
                };
                text = JsonSerializer.JsonEncode(wrapper);
            }
        }
        catch (Exception e)
        {
            DebugLogger.Warning(LOG_SYSTEM, $"Bucket '{GetBucketKey()}' could not be compressed ({e.Message}); writing it plain");
        }
        text ??= JsonSerializer.JsonEncode(m_data);
        if (text is null)
        {
            // Writing nothing would erase what is stored; keep the old entry and try again at the next save.
            DebugLogger.Error(LOG_SYSTEM, $"Bucket '{GetBucketKey()}' holds a value that cannot be written as JSON; its stored entry was left as it was");
            return;
        }
        SettingsStore.SetString(GetBucketKey(), text);
        m_needsSaveToDisk = false;
    }

    /// <summary>
    /// Loads the table from the settings store. Stored text that cannot be read is kept under a
    /// backup key, the bucket starts empty and is marked changed so that the next save replaces it.
    /// </summary>
    public void LoadFromDisk()
    {
        string bucketKey = GetBucketKey();
        string text = SettingsStore.GetString(bucketKey, "");
        if (text.Length > 0)
        {
            var table = ReadStoredTable(text, out string? problem);
            if (table is not null) m_data = table;
            else
            {
                string backupKey = bucketKey + UNREADABLE_BACKUP_SUFFIX + TimeUtils.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
                SettingsStore.SetString(backupKey, text);
                m_data = new Dictionary<string, object?>();
                m_needsSaveToDisk = true;
                DebugLogger.Error(LOG_SYSTEM, $"Bucket '{bucketKey}' could not be read ({problem}); it starts empty and its stored text ({text.Length} characters) was kept under '{backupKey}'");
            }
        }
        ProcessDataFromDisk();
    }

    // The bucket's table from its stored text (normal or plain form), or null with the reason.
    internal static Dictionary<string, object?>? ReadStoredTable(string text, out string? problem)
    {
        problem = null;
        if (JsonSerializer.JsonDecode(text) is not Dictionary<string, object?> table)
        {
            problem = "the stored text is not a JSON object";
            return null;
        }
        if (!(table.TryGetValue(KEY_COMPRESSED, out object? compressed) && compressed is true)) return table;
        if (!table.TryGetValue(KEY_DATA, out object? data) || data is not string packed)
        {
            problem = "it is marked compressed but has no \"data\" string";
            return null;
        }
        string? unpacked = Compression.DecompressStringGZip(packed);
        if (unpacked is null)
        {
            problem = "its \"data\" is not Base64 of a gzip stream";
            return null;
        }
        if (JsonSerializer.JsonDecode(unpacked) is not Dictionary<string, object?> inner)
        {
            problem = "its unpacked \"data\" is not a JSON object";
            return null;
        }
        return inner;
    }
}
