using System.Text.Json;

namespace Chiselwork.Engine.Tests.Reliability;

/// <summary>
/// A settings file the real game saved (three levels played headless by its built-in player), its
/// entries as plain JSON reads them, and where each entry's bytes lie in the file.
/// </summary>
internal static class SavedSettingsFile
{
    public static byte[] Bytes => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Reliability", "SavedFiles", "level3-settings.json"));

    /// <summary>Each entry's value and its bytes' span, from the opening quote of its name to its closing brace.</summary>
    public sealed record Entry(string Key, SettingsValue Value, int Start, int End);

    public static List<Entry> EntriesOf(byte[] bytes)
    {
        var result = new List<Entry>();
        var reader = new Utf8JsonReader(bytes);
        int start = -1;
        string? key = null;
        while (reader.Read())
        {
            if (reader.CurrentDepth == 2 && reader.TokenType == JsonTokenType.PropertyName)
            {
                key = reader.GetString();
                start = (int)reader.TokenStartIndex;
            }
            else if (reader.CurrentDepth == 2 && reader.TokenType == JsonTokenType.EndObject && key is not null)
            {
                result.Add(new Entry(key, default, start, (int)reader.TokenStartIndex));
                key = null;
            }
        }
        using var doc = JsonDocument.Parse(bytes);
        var entries = doc.RootElement.GetProperty("entries");
        for (int i = 0; i < result.Count; i++)
        {
            var v = entries.GetProperty(result[i].Key);
            SettingsValue value = v.TryGetProperty("int", out var n) ? SettingsValue.Of(n.GetInt32())
                : v.TryGetProperty("float", out var f) ? SettingsValue.Of(f.GetSingle())
                : SettingsValue.Of(v.GetProperty("string").GetString()!);
            result[i] = result[i] with { Value = value };
        }
        return result;
    }

    /// <summary>The same entries as the previous version of the game wrote them: indented, every non-ASCII character escaped.</summary>
    public static byte[] InPreviousVersionsForm(IEnumerable<Entry> entries)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartObject("entries");
            foreach (var e in entries)
            {
                w.WriteStartObject(e.Key);
                switch (e.Value.Kind)
                {
                    case SettingsKind.Int: w.WriteNumber("int", e.Value.Int); break;
                    case SettingsKind.Float: w.WriteNumber("float", e.Value.Float); break;
                    default: w.WriteString("string", e.Value.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
