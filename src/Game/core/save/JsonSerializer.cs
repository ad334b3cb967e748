using System.Globalization;
using System.Text;

namespace ZVCore.Utils;

/// <summary>
/// The save store's JSON writer and reader. Objects are read as tables
/// (<c>Dictionary&lt;string, object?&gt;</c>), arrays as lists (<c>List&lt;object?&gt;</c>), numbers as
/// 32-bit ints, 64-bit ints or 32-bit floats by the form of their token.
/// </summary>
public static class JsonSerializer
{
    /// <summary>Deepest nesting of objects and arrays the reader accepts; deeper text fails to read.</summary>
    public const int MAX_DEPTH = 64;

    private const int BUFFER_START_CAPACITY = 2000;
    private const string NUMBER_CHARS = "0123456789+-.eE";

    // ---- Writing ---------------------------------------------------------------------------------

    /// <summary>The JSON text of a value, or null when some part of it cannot be written.</summary>
    public static string? JsonEncode(object? value)
    {
        var builder = new StringBuilder(BUFFER_START_CAPACITY);
        return WriteValue(value, builder, 0) ? builder.ToString() : null;
    }

    private static bool WriteValue(object? value, StringBuilder builder, int depth)
    {
        if (depth > MAX_DEPTH) return false;
        switch (value)
        {
            case string s:
                WriteString(s, builder);
                return true;
            case IDictionary table:
                return WriteTable(table, builder, depth);
            case IList list:
                return WriteList(list, builder, depth);
            case null:
                builder.Append("null");
                return true;
            case bool b:
                builder.Append(b ? "true" : "false");
                return true;
        }
        if (TryGetNumber(value, out double number))
        {
            WriteNumber(number, builder);
            return true;
        }
        return false;
    }

    private static bool WriteTable(IDictionary table, StringBuilder builder, int depth)
    {
        builder.Append('{');
        bool first = true;
        foreach (DictionaryEntry entry in table)
        {
            if (!first) builder.Append(", ");
            first = false;
            WriteString(entry.Key.ToString() ?? "", builder);
            builder.Append(':');
            if (!WriteValue(entry.Value, builder, depth + 1)) return false;
        }
        builder.Append('}');
        return true;
    }

    private static bool WriteList(IList list, StringBuilder builder, int depth)
    {
        builder.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) builder.Append(", ");
            if (!WriteValue(list[i], builder, depth + 1)) return false;
        }
        builder.Append(']');
        return true;
    }

    private static bool TryGetNumber(object value, out double number)
    {
        switch (value)
        {
            case int i: number = i; return true;
            case long l: number = l; return true;
            case float f: number = f; return true;
            case double d: number = d; return true;
            case short s: number = s; return true;
            case ushort us: number = us; return true;
            case byte by: number = by; return true;
            case sbyte sb: number = sb; return true;
            case uint ui: number = ui; return true;
            case ulong ul: number = ul; return true;
            case decimal m: number = (double)m; return true;
            default: number = 0; return false;
        }
    }

    // Fifteen significant digits, invariant culture: 0.1f gives 0.100000001490116, 5 gives 5.
    private static void WriteNumber(double number, StringBuilder builder)
    {
        // JSON has no NaN or infinities; "NaN" in a bucket would make the whole bucket unreadable
        // on the next start, so such a value is written as null and reads back as absent.
        if (!double.IsFinite(number))
        {
            builder.Append("null");
            return;
        }
        string text = number.ToString("G15", CultureInfo.InvariantCulture);
        int exponent = text.IndexOf('E');
        // The reader takes a token without a "." for an int, so "1E+16" would make the whole
        // bucket unreadable on the next start; "1.0E+16" reads back as the same number.
        if (exponent >= 0 && text.IndexOf('.') < 0) builder.Append(text, 0, exponent).Append(".0").Append(text, exponent, text.Length - exponent);
        else builder.Append(text);
    }

    private static void WriteString(string text, StringBuilder builder)
    {
        builder.Append('"');
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\b': builder.Append("\\b"); break;
                case '\t': builder.Append("\\t"); break;
                case '\n': builder.Append("\\n"); break;
                case '\f': builder.Append("\\f"); break;
                case '\r': builder.Append("\\r"); break;
                default:
                    if (c >= ' ' && c <= '~') builder.Append(c);
                    else if (char.IsHighSurrogate(c) && (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])))
                    {
                        // The reader refuses a high surrogate escape without its low half, which would
                        // make the whole bucket unreadable; a broken pair is stored as the replacement character.
                        builder.Append("\\ufffd");
                    }
                    else
                    {
                        builder.Append("\\u");
                        builder.Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    break;
            }
        }
        builder.Append('"');
    }

    // ---- Reading ---------------------------------------------------------------------------------

    /// <summary>The value of the JSON text, or null when it cannot be read.</summary>
    public static object? JsonDecode(string? text) => JsonDecode(text, out _);

    /// <summary>
    /// Reads one value from the start of the text (anything after it is ignored). Never throws:
    /// text that cannot be read, or that nests deeper than <see cref="MAX_DEPTH"/>, gives null
    /// and <paramref name="success"/> false.
    /// </summary>
    public static object? JsonDecode(string? text, out bool success)
    {
        success = false;
        if (text is null) return null;
        try
        {
            var reader = new Reader(text);
            if (!reader.ReadValue(out object? value, 0)) return null;
            success = true;
            return value;
        }
        catch (Exception)
        {
            // The reader reports failures by its result; this only guards against the unforeseen.
            return null;
        }
    }

    private struct Reader
    {
        private readonly string m_text;
        private int m_index;
        private StringBuilder? m_scratch;

        public Reader(string text)
        {
            m_text = text;
            m_index = 0;
            m_scratch = null;
        }

        private void SkipWhitespace()
        {
            while (m_index < m_text.Length)
            {
                char c = m_text[m_index];
                if (c != ' ' && c != '\t' && c != '\n' && c != '\r') return;
                m_index++;
            }
        }

        public bool ReadValue(out object? value, int depth)
        {
            value = null;
            SkipWhitespace();
            if (m_index >= m_text.Length) return false;
            char c = m_text[m_index];
            switch (c)
            {
                case '{':
                    if (depth >= MAX_DEPTH) return false;
                    return ReadObject(out value, depth + 1);
                case '[':
                    if (depth >= MAX_DEPTH) return false;
                    return ReadArray(out value, depth + 1);
                case '"':
                    if (!ReadString(out string? s)) return false;
                    value = s;
                    return true;
                case 't':
                    if (!ReadLiteral("true")) return false;
                    value = true;
                    return true;
                case 'f':
                    if (!ReadLiteral("false")) return false;
                    value = false;
                    return true;
                case 'n':
                    return ReadLiteral("null");
            }
            if (c == '-' || (c >= '0' && c <= '9')) return ReadNumber(out value);
            return false;
        }

        private bool ReadLiteral(string literal)
        {
            if (string.CompareOrdinal(m_text, m_index, literal, 0, literal.Length) != 0) return false;
            m_index += literal.Length;
            return true;
        }

        private bool ReadObject(out object? value, int depth)
        {
            value = null;
            var table = new Dictionary<string, object?>();
            m_index++; // '{'
            SkipWhitespace();
            if (m_index < m_text.Length && m_text[m_index] == '}')
            {
                m_index++;
                value = table;
                return true;
            }
            while (true)
            {
                SkipWhitespace();
                if (m_index >= m_text.Length || m_text[m_index] != '"') return false;
                if (!ReadString(out string? name)) return false;
                SkipWhitespace();
                if (m_index >= m_text.Length || m_text[m_index] != ':') return false;
                m_index++;
                if (!ReadValue(out object? member, depth)) return false;
                table[name!] = member; // a repeated name: the last value wins
                SkipWhitespace();
                if (m_index >= m_text.Length) return false;
                char c = m_text[m_index++];
                if (c == '}') break;
                if (c != ',') return false;
            }
            value = table;
            return true;
        }

        private bool ReadArray(out object? value, int depth)
        {
            value = null;
            var list = new List<object?>();
            m_index++; // '['
            SkipWhitespace();
            if (m_index < m_text.Length && m_text[m_index] == ']')
            {
                m_index++;
                value = list;
                return true;
            }
            while (true)
            {
                if (!ReadValue(out object? element, depth)) return false;
                list.Add(element);
                SkipWhitespace();
                if (m_index >= m_text.Length) return false;
                char c = m_text[m_index++];
                if (c == ']') break;
                if (c != ',') return false;
            }
            value = list;
            return true;
        }

        private bool ReadString(out string? value)
        {
            value = null;
            m_index++; // opening quote
            var builder = m_scratch ??= new StringBuilder();
            builder.Clear();
            while (m_index < m_text.Length)
            {
                char c = m_text[m_index++];
                if (c == '"')
                {
                    value = builder.ToString();
                    return true;
                }
                if (c != '\\')
                {
                    builder.Append(c);
                    continue;
                }
                if (m_index >= m_text.Length) return false;
                char e = m_text[m_index++];
                switch (e)
                {
                    case '"': builder.Append('"'); break;
                    case '\\': builder.Append('\\'); break;
                    case '/': builder.Append('/'); break;
                    case 'b': builder.Append('\b'); break;
                    case 'f': builder.Append('\f'); break;
                    case 'n': builder.Append('\n'); break;
                    case 'r': builder.Append('\r'); break;
                    case 't': builder.Append('\t'); break;
                    case 'u':
                        if (!ReadHex4(out char unit)) return false;
                        if (char.IsHighSurrogate(unit))
                        {
                            // The low half must follow at once as a second escape.
                            if (m_index + 1 >= m_text.Length || m_text[m_index] != '\\' || m_text[m_index + 1] != 'u') return false;
                            m_index += 2;
                            if (!ReadHex4(out char low) || !char.IsLowSurrogate(low)) return false;
                            builder.Append(unit).Append(low);
                        }
                        else builder.Append(unit);
                        break;
                    default:
                        break; // an unknown escape drops both characters
                }
            }
            return false; // not closed
        }

        private bool ReadHex4(out char unit)
        {
            unit = '\0';
            if (m_index + 4 > m_text.Length) return false;
            int code = 0;
            for (int i = 0; i < 4; i++)
            {
                int digit = HexValue(m_text[m_index + i]);
                if (digit < 0) return false;
                code = code * 16 + digit;
            }
            m_index += 4;
            unit = (char)code;
            return true;
        }

        private static int HexValue(char c)
        {
            if (c >= '0' && c <= '9') return c - '0';
            if (c >= 'a' && c <= 'f') return c - 'a' + 10;
            if (c >= 'A' && c <= 'F') return c - 'A' + 10;
            return -1;
        }

        // The token's length decides its width: up to 9 characters a 32-bit int, 10 or 11 a 64-bit
        // int kept 64-bit only when it does not fit 32 bits, 12 or more a 64-bit int; a "." makes it a float.
        private bool ReadNumber(out object? value)
        {
            value = null;
            int start = m_index;
            while (m_index < m_text.Length && NUMBER_CHARS.IndexOf(m_text[m_index]) >= 0) m_index++;
            var token = m_text.AsSpan(start, m_index - start);
            var invariant = CultureInfo.InvariantCulture;
            if (token.IndexOf('.') >= 0)
            {
                if (!float.TryParse(token, NumberStyles.Float, invariant, out float f)) return false;
                value = f;
                return true;
            }
            if (token.Length <= 9)
            {
                if (!int.TryParse(token, NumberStyles.AllowLeadingSign, invariant, out int i)) return false;
                value = i;
                return true;
            }
            if (!long.TryParse(token, NumberStyles.AllowLeadingSign, invariant, out long l)) return false;
            if (token.Length <= 11 && l > int.MinValue && l <= int.MaxValue) value = (int)l;
            else value = l;
            return true;
        }
    }
}
