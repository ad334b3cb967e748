using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Chiselwork.Engine;

/// <summary>
/// Keeps the settings in a JSON file: {"format": 1, "entries": {KEY: {"int": N} | {"float": X} | {"string": S}}}.
/// A save writes a temporary file in the same folder, flushes it to disk and renames it over the old
/// one, so an interrupted save leaves the previous file whole. A file that cannot be read is kept
/// aside as "NAME.corrupt-&lt;UTC time&gt;" (or ".unreadable-" when the disk refused the read) and the
/// store starts empty; entries of an unknown shape are left out, with a copy of the file kept aside.
/// </summary>
public sealed class FileSettingsBackend : ISettingsBackend
{
    public const int Format = 1;
    private const string TempSuffix = ".tmp";

    /// <summary>Largest settings file the store reads or writes; a bigger file is treated as corrupt.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The size limit in force (<see cref="MaxFileBytes"/>; tests lower it).</summary>
    internal long SizeLimit { get; set; } = MaxFileBytes;

    public FileSettingsBackend(string path) { Path = path; }

    public string Path { get; }

    /// <summary>Test hook: runs after the temporary file is written and flushed, before the rename.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>Test hook: replaces the disk read of the settings file (to simulate a failing disk).</summary>
    internal Func<string, byte[]>? ReadOverride { get; set; }

    /// <summary>Test hook: replaces the disk write of the temporary file (to simulate a full disk).</summary>
    internal Func<string, byte[], bool>? WriteOverride { get; set; }

    public Dictionary<string, SettingsValue> Load()
    {
        var result = new Dictionary<string, SettingsValue>();
        string temp = Path + TempSuffix;
        try { if (File.Exists(temp)) File.Delete(temp); } catch { /* a leftover temp file is harmless */ }
        if (!File.Exists(Path)) return result;
        string? problem;
        var skipped = new List<string>();
        try
        {
            var info = new FileInfo(Path);
            if (info.Length > SizeLimit) problem = $"it is {info.Length} bytes, more than the {SizeLimit} a settings file may be";
            else problem = Parse(ReadOverride is not null ? ReadOverride(Path) : File.ReadAllBytes(Path), result, skipped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Starting empty and saving later would replace the only copy of the player's settings.
            result.Clear();
            KeepAside("unreadable", $"cannot be read ({e.Message})", move: true);
            return result;
        }
        if (problem is not null)
        {
            result.Clear();
            KeepAside("corrupt", $"is unreadable ({problem})", move: true);
        }
        else if (skipped.Count > 0)
        {
            // The readable entries are kept; a copy of the file as it was keeps the others.
            string names = string.Join(", ", skipped.Take(5).Select(n => $"'{Clip(n)}'")) + (skipped.Count > 5 ? $" and {skipped.Count - 5} more" : "");
            KeepAside("corrupt", $"has {skipped.Count} entries with no int, float or string value ({names}); they were left out", move: false);
        }
        return result;
    }

    // Keeps the file under "NAME.KIND-<UTC time>", moved or copied, and says so in the log.
    private void KeepAside(string kind, string problem, bool move)
    {
        string aside = $"{Path}.{kind}-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            if (move) File.Move(Path, aside);
            else File.Copy(Path, aside);
            Log.Error($"Settings store: '{Path}' {problem}; kept {(move ? "it" : "a copy")} as '{aside}'{(move ? " and started with empty settings" : "")}");
        }
        catch (Exception e)
        {
            Log.Error($"Settings store: '{Path}' {problem} and could not be kept aside ({e.Message}){(move ? "; started with empty settings" : "")}");
        }
    }

    // Fills entries from the file's bytes; returns what makes the whole file unreadable, or null.
    // Entries of a shape this version does not know are named in skipped and left out.
    private static string? Parse(byte[] bytes, Dictionary<string, SettingsValue> entries, List<string> skipped)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException e) { return $"not JSON: {e.Message}"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.Number || !fmt.TryGetInt32(out int f))
                return "no \"format\" number";
            if (f != Format) return $"format {f} is not {Format}";
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object) return "no \"entries\" object";
            foreach (var p in list.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object) skipped.Add(p.Name);
                else if (v.TryGetProperty("int", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv))
                    entries[p.Name] = SettingsValue.Of(iv);
                else if (v.TryGetProperty("float", out var fl) && fl.ValueKind == JsonValueKind.Number && fl.TryGetSingle(out float fv))
                    entries[p.Name] = SettingsValue.Of(fv);
                else if (v.TryGetProperty("float", out var fs) && fs.ValueKind == JsonValueKind.String && TryParseSpecialFloat(fs.GetString(), out float sv))
                    entries[p.Name] = SettingsValue.Of(sv);
                else if (v.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
                    entries[p.Name] = SettingsValue.Of(s.GetString()!);
                else skipped.Add(p.Name);
            }
        }
        return null;
    }

    private static string Clip(string s) => s.Length <= 80 ? s : s[..80] + "…";

    // JSON has no NaN or infinities: those floats are stored as the strings "NaN", "Infinity", "-Infinity".
    private static bool TryParseSpecialFloat(string? s, out float v)
    {
        switch (s)
        {
            case "NaN": v = float.NaN; return true;
            case "Infinity": v = float.PositiveInfinity; return true;
            case "-Infinity": v = float.NegativeInfinity; return true;
            default: v = 0; return false;
        }
    }

    public bool Save(IReadOnlyDictionary<string, SettingsValue> entries)
    {
        byte[] bytes = Serialize(entries);
        if (bytes.Length > SizeLimit)
        {
            // The next start would refuse such a file and lose every entry in it; keep the last good one.
            Log.Error($"Settings store: not saving '{Path}': it would be {bytes.Length} bytes, more than the {SizeLimit} a settings file may be (largest entry '{Clip(LargestEntry(entries))}'); the previous file stays as it was");
            return false;
        }
        string temp = Path + TempSuffix;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (WriteOverride is not null)
            {
                if (!WriteOverride(temp, bytes)) throw new IOException("No space left on device (simulated)");
            }
            else
            {
                using var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Settings store: saving '{Path}' failed: {e.Message}; the settings stay in memory and the next save tries again");
            try { if (File.Exists(temp)) File.Delete(temp); } catch { /* nothing more to do */ }
            return false;
        }
    }

    private static string LargestEntry(IReadOnlyDictionary<string, SettingsValue> entries)
    {
        string largest = "";
        long size = -1;
        foreach (var (key, v) in entries)
        {
            long n = key.Length + (v.String?.Length ?? 0);
            if (n > size) { size = n; largest = key; }
        }
        return largest;
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, SettingsValue> entries)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("entries");
            foreach (var key in entries.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var v = entries[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case SettingsKind.Int: w.WriteNumber("int", v.Int); break;
                    case SettingsKind.Float:
                        if (float.IsFinite(v.Float)) w.WriteNumber("float", v.Float);
                        else w.WriteString("float", float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default: w.WriteString("string", v.String ?? ""); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
