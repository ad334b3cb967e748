/*
 * Collects key and value pairs in the order they are added and turns them into indented JSON. The
 * Add overloads limit what can be stored and return the same instance for chaining; ToJson then
 * walks the list through Write and WriteValue, which call each other for nested sets.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Chiselwork.Bench;

/// <summary>An ordered set of named figures (numbers, text, nested sets, lists of sets), written as JSON.</summary>
internal sealed class Figures
{
    /// <summary>
    /// A list rather than a dictionary, to keep insertion order. Keys are not checked for
    /// duplicates: Get returns the first match, while ToJson writes them all.
    /// </summary>
    private readonly List<(string key, object value)> _items = new();

    public IReadOnlyList<(string key, object value)> Items => _items;

    public Figures Add(string key, double value) { _items.Add((key, value)); return this; }
    public Figures Add(string key, long value) { _items.Add((key, value)); return this; }
    /// <summary>
    /// Widened to long because WriteValue has no int case; a boxed int would reach the default
    /// branch and be written as a string.
    /// </summary>
    public Figures Add(string key, int value) { _items.Add((key, (long)value)); return this; }
    public Figures Add(string key, bool value) { _items.Add((key, value)); return this; }
    public Figures Add(string key, string value) { _items.Add((key, value)); return this; }
    public Figures Add(string key, Figures value) { _items.Add((key, value)); return this; }
    public Figures Add(string key, List<Figures> value) { _items.Add((key, value)); return this; }

    public object? Get(string key)
    {
        foreach (var (k, v) in _items) if (k == key) return v;
        return null;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The inner using block ends before the stream is read, since disposing the writer flushes
        // its buffered text into the stream.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            Write(writer, this);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Write(Utf8JsonWriter w, Figures f)
    {
        w.WriteStartObject();
        foreach (var (key, value) in f._items)
        {
            w.WritePropertyName(key);
            WriteValue(w, value);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            // Finite values are rounded to four decimals, so 0.00004 is written as 0.
            case double d:
                // JSON has no NaN or infinity: a figure that could not be measured is null.
                if (double.IsFinite(d)) w.WriteNumberValue(Math.Round(d, 4)); else w.WriteNullValue();
                break;
            case long l: w.WriteNumberValue(l); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case Figures f: Write(w, f); break;
            case List<Figures> list:
                w.WriteStartArray();
                foreach (var item in list) Write(w, item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>A number for the one-line summary: invariant culture, three decimals at most.</summary>
    public static string Format(double value) =>
        double.IsFinite(value) ? value.ToString("0.###", CultureInfo.InvariantCulture) : "nan";
}
