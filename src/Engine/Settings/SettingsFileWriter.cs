using System.Globalization;
using System.Text;

namespace Chiselwork.Engine;

/// <summary>
/// Writes the settings file's text: {"format":1,"entries":{KEY:{"int":N}|{"float":X}|{"string":S}}}, compact,
/// keys in ordinal order. Text is written as UTF-8 and escaped only where JSON requires it (quote,
/// backslash, control characters, and a lone surrogate, which UTF-8 cannot hold), and a float takes
/// its shortest form, so a file that was read is never longer when written back.
/// </summary>
internal static class SettingsFileWriter
{
    public static byte[] Write(IReadOnlyDictionary<string, SettingsValue> entries, int format)
    {
        var keys = new string[entries.Count];
        int n = 0;
        foreach (var key in entries.Keys) keys[n++] = key;
        Array.Sort(keys, StringComparer.Ordinal);

        var sb = new StringBuilder(64 + 32 * keys.Length);
        sb.Append("{\"format\":").Append(format.ToString(CultureInfo.InvariantCulture)).Append(",\"entries\":{");
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0) sb.Append(',');
            var v = entries[keys[i]];
            AppendString(sb, keys[i]);
            switch (v.Kind)
            {
                case SettingsKind.Int:
                    sb.Append(":{\"int\":").Append(v.Int.ToString(CultureInfo.InvariantCulture)).Append('}');
                    break;
                case SettingsKind.Float:
                    // JSON has no NaN or infinities: those floats are stored as the strings "NaN", "Infinity", "-Infinity".
                    if (float.IsFinite(v.Float)) sb.Append(":{\"float\":").Append(FloatText(v.Float)).Append('}');
                    else sb.Append(":{\"float\":\"").Append(float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity").Append("\"}");
                    break;
                default:
                    sb.Append(":{\"string\":");
                    AppendString(sb, v.String ?? "");
                    sb.Append('}');
                    break;
            }
        }
        sb.Append("}}");
        // Every lone surrogate is escaped above, so the encoding is exact.
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    internal static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            string? escape = c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                _ => null,
            };
            bool lone = false;
            if (escape is null)
            {
                if (char.IsHighSurrogate(c))
                {
                    if (i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
                    lone = true;
                }
                else if (char.IsLowSurrogate(c)) lone = true;
                if (!lone && c >= ' ') continue;
            }
            sb.Append(s, run, i - run);
            if (escape is not null) sb.Append(escape);
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            run = i + 1;
        }
        sb.Append(s, run, s.Length - run).Append('"');
    }

    /// <summary>The shortest JSON number that reads back as exactly <paramref name="v"/> (finite).</summary>
    internal static string FloatText(float v)
    {
        string r = v.ToString("R", CultureInfo.InvariantCulture);
        bool negative = r[0] == '-';
        string body = negative ? r[1..] : r;
        // body = digits × 10^power, with no leading or trailing zeros in digits.
        int power = 0;
        int e = body.IndexOfAny(['E', 'e']);
        if (e >= 0)
        {
            power = int.Parse(body.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            body = body[..e];
        }
        int dot = body.IndexOf('.');
        string digits = body;
        if (dot >= 0)
        {
            digits = body[..dot] + body[(dot + 1)..];
            power -= body.Length - dot - 1;
        }
        digits = digits.TrimStart('0');
        if (digits.Length == 0) return negative ? "-0" : "0";
        int trimmed = digits.TrimEnd('0').Length;
        power += digits.Length - trimmed;
        digits = digits[..trimmed];

        string plain;
        if (power >= 0) plain = digits + new string('0', power);
        else if (-power < digits.Length) plain = digits[..(digits.Length + power)] + "." + digits[(digits.Length + power)..];
        else plain = "0." + new string('0', -power - digits.Length) + digits;
        string best = plain;
        if (power != 0)
        {
            string whole = digits + "E" + power.ToString(CultureInfo.InvariantCulture);
            if (whole.Length < best.Length) best = whole;
            if (digits.Length > 1)
            {
                string scientific = digits[0] + "." + digits[1..] + "E" + (power + digits.Length - 1).ToString(CultureInfo.InvariantCulture);
                if (scientific.Length < best.Length) best = scientific;
            }
        }
        return negative ? "-" + best : best;
    }
}
