using System.Globalization;
using System.Text;

namespace Chiselwork.Engine;

/// <summary>
/// Reads the settings file's bytes, whatever they are. A whole, well-formed file is read as JSON; an
/// entry whose text is damaged (bytes that are not UTF-8, a control character) is left out and the
/// others load. A file whose structure is broken (a byte lost or changed in the frame, a cut-off
/// tail) is searched entry by entry, so damage costs only the entries it touches. Nothing here throws.
/// </summary>
internal static class SettingsFileReader
{
    /// <summary>Deepest nesting read in values of an unknown shape; deeper is treated as damage.</summary>
    private const int MaxDepth = 64;

    /// <summary>What reading found.</summary>
    internal sealed class Result
    {
        /// <summary>Why the whole file is unusable (another format, nothing recoverable), or null.</summary>
        public string? Problem;
        /// <summary>Names of entries left out (an unknown shape or damaged text).</summary>
        public readonly List<string> LeftOut = new();
        /// <summary>True when the file's structure was broken and its entries were searched for one by one.</summary>
        public bool Salvaged;
        /// <summary>What broke the structure, when <see cref="Salvaged"/>.</summary>
        public string? Damage;
    }

    public static Result Read(ReadOnlySpan<byte> bytes, int format, Dictionary<string, SettingsValue> entries)
    {
        var result = new Result();
        // A byte-order mark is not part of the text (editors add one).
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];

        var strict = new Cursor(bytes);
        var found = new Dictionary<string, SettingsValue>();
        var leftOut = new List<string>();
        string? broken = strict.ReadRoot(found, leftOut, out int? fileFormat, out bool hasEntries);
        if (broken is null && fileFormat.HasValue && fileFormat != format)
        {
            result.Problem = $"format {fileFormat} is not {format}";
            return result;
        }
        if (broken is null && fileFormat == format && hasEntries)
        {
            foreach (var (k, v) in found) entries[k] = v;
            result.LeftOut.AddRange(leftOut);
            return result;
        }

        // The frame is damaged: look for each entry on its own.
        string damage = broken ?? (!fileFormat.HasValue ? "no \"format\" number" : "no \"entries\" object");
        found.Clear();
        leftOut.Clear();
        int? salvagedFormat = Salvage(bytes, found, leftOut);
        if (salvagedFormat.HasValue && salvagedFormat != format)
        {
            result.Problem = $"format {salvagedFormat} is not {format}";
            return result;
        }
        if (found.Count == 0)
        {
            result.Problem = broken is not null ? $"not JSON: {broken}" : damage;
            return result;
        }
        foreach (var (k, v) in found) entries[k] = v;
        result.LeftOut.AddRange(leftOut);
        result.Salvaged = true;
        result.Damage = damage;
        return result;
    }

    // Tries an entry (KEY: {TYPE: VALUE, ...}) or the format member at each quote; after an entry,
    // goes on behind it. A string never holds a raw line break or an unescaped quote, so a start
    // inside a string fails at once and the search finds its footing at the next entry.
    private static int? Salvage(ReadOnlySpan<byte> bytes, Dictionary<string, SettingsValue> found, List<string> leftOut)
    {
        int? format = null;
        int at = bytes.IndexOf((byte)'"');
        while (at >= 0 && at < bytes.Length)
        {
            var c = new Cursor(bytes) { Pos = at };
            var entry = c.TryEntry(out string? name, out SettingsValue value, out bool known, out bool isFormat, out int formatValue);
            if (entry)
            {
                if (isFormat) format ??= formatValue;
                else if (known) found[name!] = value;
                else leftOut.Add(name ?? "(an unreadable name)");
                at = c.Pos;
            }
            else at++;
            int next = bytes[at..].IndexOf((byte)'"');
            at = next < 0 ? -1 : at + next;
        }
        return format;
    }

    private ref struct Cursor
    {
        private readonly ReadOnlySpan<byte> _s;
        public int Pos;

        public Cursor(ReadOnlySpan<byte> s) { _s = s; Pos = 0; }

        private bool End => Pos >= _s.Length;
        private byte Peek => _s[Pos];

        private void Ws()
        {
            while (Pos < _s.Length && _s[Pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') Pos++;
        }

        private bool Eat(byte b)
        {
            Ws();
            if (End || Peek != b) return false;
            Pos++;
            return true;
        }

        private string Where(string what) => $"{what} at byte {Pos}";

        // The root object: "format" and "entries" are read, other members are passed over.
        public string? ReadRoot(Dictionary<string, SettingsValue> found, List<string> leftOut, out int? format, out bool hasEntries)
        {
            format = null;
            hasEntries = false;
            if (!Eat((byte)'{')) return Where("no object");
            if (Eat((byte)'}')) return Tail();
            while (true)
            {
                if (!MemberName(out string? name)) return Where("a broken member name");
                if (name == "format" && !End && (Peek == (byte)'-' || IsDigit(Peek)))
                {
                    if (!Number(out var num)) return Where("a broken number");
                    format = int.TryParse(num, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int f) ? f : -1;
                }
                else if (name == "entries" && !End && Peek == (byte)'{')
                {
                    found.Clear();
                    leftOut.Clear();
                    string? problem = ReadEntries(found, leftOut);
                    if (problem is not null) return problem;
                    hasEntries = true;
                }
                else if (!SkipValue(0)) return Where("a broken value");
                if (Eat((byte)',')) continue;
                if (Eat((byte)'}')) return Tail();
                return Where("no ',' or '}'");
            }
        }

        // A member's name, its ':' and the space after it; the name is null when its bytes are not UTF-8.
        private bool MemberName(out string? name)
        {
            name = null;
            Ws();
            if (!RawString(out var raw) || !Eat((byte)':')) return false;
            Ws();
            name = Decode(raw);
            return true;
        }

        private string? Tail()
        {
            Ws();
            return End ? null : Where("more text after the end");
        }

        private string? ReadEntries(Dictionary<string, SettingsValue> found, List<string> leftOut)
        {
            Pos++; // '{'
            if (Eat((byte)'}')) return null;
            while (true)
            {
                if (!MemberName(out string? name)) return Where("a broken entry name");
                if (!End && Peek == (byte)'{')
                {
                    if (!EntryObject(out var value, out bool known, nestedAllowed: true)) return Where("a broken entry");
                    if (name is not null && known) found[name] = value;
                    else leftOut.Add(name ?? "(an unreadable name)");
                }
                else
                {
                    if (!SkipValue(0)) return Where("a broken value");
                    leftOut.Add(name ?? "(an unreadable name)");
                }
                if (Eat((byte)',')) continue;
                if (Eat((byte)'}')) return null;
                return Where("no ',' or '}'");
            }
        }

        /// <summary>One entry on its own (the salvage search); false when the text here is not one.</summary>
        public bool TryEntry(out string? name, out SettingsValue value, out bool known, out bool isFormat, out int format)
        {
            value = default;
            known = false;
            isFormat = false;
            format = 0;
            if (!MemberName(out name) || End) return false;
            if (name == "format" && (Peek == (byte)'-' || IsDigit(Peek)))
            {
                if (!Number(out var num) || !int.TryParse(num, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out format)) return false;
                isFormat = true;
                return true;
            }
            if (Peek != (byte)'{') return false;
            if (!EntryObject(out value, out known, nestedAllowed: false)) return false;
            if (name is null) known = false;
            return true;
        }

        // {"int": N} | {"float": X} | {"float": "NaN"|"Infinity"|"-Infinity"} | {"string": S}; other members
        // are passed over (nested ones only when allowed: the search takes no nested object for an entry, and
        // so never reads past the entry it tries). known is false when no member gives a value of the
        // entry's kind or its text is damaged.
        private bool EntryObject(out SettingsValue value, out bool known, bool nestedAllowed)
        {
            value = default;
            known = false;
            Pos++; // '{'
            int? intValue = null;
            float? floatValue = null;
            string? stringValue = null;
            bool damaged = false;
            if (!Eat((byte)'}'))
            {
                while (true)
                {
                    if (!MemberName(out string? member) || End) return false;
                    byte b = Peek;
                    if (b == (byte)'"')
                    {
                        if (!RawString(out var raw)) return false;
                        string? text = Decode(raw);
                        if (member == "string") { stringValue = text; damaged |= text is null; }
                        else if (member == "float" && text is not null && TrySpecialFloat(text, out float special)) floatValue = special;
                    }
                    else if (b == (byte)'-' || IsDigit(b))
                    {
                        if (!Number(out var num)) return false;
                        if (member == "int" && int.TryParse(num, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int iv)) intValue = iv;
                        else if (member == "float" && float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out float fv) && float.IsFinite(fv)) floatValue = fv;
                    }
                    else
                    {
                        if (!nestedAllowed && (b == (byte)'{' || b == (byte)'[')) return false;
                        if (!SkipValue(0)) return false;
                    }
                    if (Eat((byte)',')) continue;
                    if (Eat((byte)'}')) break;
                    return false;
                }
            }
            if (intValue.HasValue) { value = SettingsValue.Of(intValue.Value); known = true; }
            else if (floatValue.HasValue) { value = SettingsValue.Of(floatValue.Value); known = true; }
            else if (stringValue is not null) { value = SettingsValue.Of(stringValue); known = true; }
            if (damaged && !intValue.HasValue && !floatValue.HasValue) known = false;
            return true;
        }

        private bool SkipValue(int depth)
        {
            Ws();
            if (End || depth > MaxDepth) return false;
            switch (Peek)
            {
                case (byte)'"': return RawString(out _);
                case (byte)'{':
                    Pos++;
                    if (Eat((byte)'}')) return true;
                    while (true)
                    {
                        Ws();
                        if (!RawString(out _) || !Eat((byte)':') || !SkipValue(depth + 1)) return false;
                        if (Eat((byte)',')) continue;
                        return Eat((byte)'}');
                    }
                case (byte)'[':
                    Pos++;
                    if (Eat((byte)']')) return true;
                    while (true)
                    {
                        if (!SkipValue(depth + 1)) return false;
                        if (Eat((byte)',')) continue;
                        return Eat((byte)']');
                    }
                case (byte)'t': return Literal("true"u8);
                case (byte)'f': return Literal("false"u8);
                case (byte)'n': return Literal("null"u8);
                default: return Number(out _);
            }
        }

        private bool Literal(ReadOnlySpan<byte> word)
        {
            if (!_s[Pos..].StartsWith(word)) return false;
            Pos += word.Length;
            return true;
        }

        // A string's raw bytes between its quotes: escapes are checked for form, raw control characters refused.
        private bool RawString(out ReadOnlySpan<byte> raw)
        {
            raw = default;
            if (End || Peek != (byte)'"') return false;
            int start = ++Pos;
            while (Pos < _s.Length)
            {
                byte b = _s[Pos];
                if (b == (byte)'"') { raw = _s[start..Pos]; Pos++; return true; }
                if (b < 0x20) return false;
                if (b == (byte)'\\')
                {
                    if (Pos + 1 >= _s.Length) return false;
                    byte e = _s[Pos + 1];
                    if (e == (byte)'u')
                    {
                        if (Pos + 6 > _s.Length) return false;
                        for (int i = 2; i < 6; i++) if (!IsHex(_s[Pos + i])) return false;
                        Pos += 6;
                        continue;
                    }
                    if (e is not ((byte)'"' or (byte)'\\' or (byte)'/' or (byte)'b' or (byte)'f' or (byte)'n' or (byte)'r' or (byte)'t')) return false;
                    Pos += 2;
                    continue;
                }
                Pos++;
            }
            return false;
        }

        // A JSON number: -?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?
        private bool Number(out ReadOnlySpan<byte> token)
        {
            token = default;
            int start = Pos;
            if (Pos < _s.Length && _s[Pos] == (byte)'-') Pos++;
            if (Pos >= _s.Length || !IsDigit(_s[Pos])) return false;
            if (_s[Pos] == (byte)'0') Pos++;
            else while (Pos < _s.Length && IsDigit(_s[Pos])) Pos++;
            if (Pos < _s.Length && _s[Pos] == (byte)'.')
            {
                Pos++;
                if (Pos >= _s.Length || !IsDigit(_s[Pos])) return false;
                while (Pos < _s.Length && IsDigit(_s[Pos])) Pos++;
            }
            if (Pos < _s.Length && _s[Pos] is (byte)'e' or (byte)'E')
            {
                Pos++;
                if (Pos < _s.Length && _s[Pos] is (byte)'+' or (byte)'-') Pos++;
                if (Pos >= _s.Length || !IsDigit(_s[Pos])) return false;
                while (Pos < _s.Length && IsDigit(_s[Pos])) Pos++;
            }
            token = _s[start..Pos];
            return true;
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of a string's raw bytes, or null when they are not UTF-8. A lone surrogate escape is kept as written.</summary>
    internal static string? Decode(ReadOnlySpan<byte> raw)
    {
        int slash = raw.IndexOf((byte)'\\');
        if (slash < 0) return DecodeRun(raw, out string? plain) ? plain : null;
        var sb = new StringBuilder(raw.Length);
        int at = 0;
        while (at < raw.Length)
        {
            slash = raw[at..].IndexOf((byte)'\\');
            int runEnd = slash < 0 ? raw.Length : at + slash;
            // A backslash is never part of a multi-byte UTF-8 sequence, so each run is whole characters.
            if (!DecodeRun(raw[at..runEnd], out string? run)) return null;
            sb.Append(run);
            if (slash < 0) break;
            byte e = raw[runEnd + 1];
            switch (e)
            {
                case (byte)'u':
                    sb.Append((char)int.Parse(Encoding.ASCII.GetString(raw.Slice(runEnd + 2, 4)), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                    at = runEnd + 6;
                    continue;
                case (byte)'b': sb.Append('\b'); break;
                case (byte)'f': sb.Append('\f'); break;
                case (byte)'n': sb.Append('\n'); break;
                case (byte)'r': sb.Append('\r'); break;
                case (byte)'t': sb.Append('\t'); break;
                default: sb.Append((char)e); break; // '"', '\\' and '/'
            }
            at = runEnd + 2;
        }
        return sb.ToString();
    }

    private static bool DecodeRun(ReadOnlySpan<byte> run, out string? text)
    {
        text = "";
        if (run.IsEmpty) return true;
        if (!System.Text.Unicode.Utf8.IsValid(run)) { text = null; return false; }
        text = StrictUtf8.GetString(run);
        return true;
    }

    private static bool IsDigit(byte b) => b >= (byte)'0' && b <= (byte)'9';
    private static bool IsHex(byte b) => IsDigit(b) || (b >= (byte)'a' && b <= (byte)'f') || (b >= (byte)'A' && b <= (byte)'F');

    private static bool TrySpecialFloat(string s, out float v)
    {
        switch (s)
        {
            case "NaN": v = float.NaN; return true;
            case "Infinity": v = float.PositiveInfinity; return true;
            case "-Infinity": v = float.NegativeInfinity; return true;
            default: v = 0; return false;
        }
    }
}
