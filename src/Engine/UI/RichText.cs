/*
 * Turns a tagged string into plain text plus style spans that index into that plain text. Parse
 * scans once from left to right, holding bold and italic counters and stacks of colours and sizes;
 * each accepted tag ends the running span, and MakeStyle derives the next style from that state.
 * TryParseColor decodes colour values and also works on its own. Spans come out in order, never
 * empty or overlapping, and together cover the returned text; Text depends on this when it sums
 * widths span by span.
 */
using System.Globalization;
using System.Text;

namespace Chiselwork.Engine;

/// <summary>
/// Parses the rich-text tags &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA] or name&gt; and &lt;size=N&gt;
/// (each closed by its end tag) into plain text and style spans. A tag that is not one of these, or is
/// malformed, is kept as literal text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Reused between calls, one per thread. An initializer would run on one thread only, so Parse
    /// creates it on demand.
    /// </summary>
    [ThreadStatic] private static StringBuilder? t_builder;

    /// <summary>Parses <paramref name="source"/>; returns the text without tags and fills <paramref name="spans"/>.</summary>
    public static string Parse(string source, FontStyle baseStyle, List<TextStyleSpan> spans)
    {
        spans.Clear();
        // Without a '<' there can be no tag, so the same string instance is returned; an empty
        // string yields no spans.
        if (source.IndexOf('<') < 0)
        {
            if (source.Length > 0) spans.Add(new TextStyleSpan { start = 0, length = source.Length, style = baseStyle });
            return source;
        }
        var sb = t_builder ??= new StringBuilder();
        sb.Clear();
        // Counters rather than flags let equal tags nest: in "<b><b>x</b>y</b>" the y stays bold.
        int bold = 0, italic = 0;
        // At most 16 colours and 16 sizes can be open; a further opening tag fails its depth check
        // and stays literal.
        Span<Color> colorStack = stackalloc Color[16];
        Span<float> sizeStack = stackalloc float[16];
        int colorDepth = 0, sizeDepth = 0;
        var current = MakeStyle(baseStyle, bold, italic, colorStack, colorDepth, sizeStack, sizeDepth);
        int spanStart = 0;

        void Flush(int end, ref TextStyleSpan style)
        {
            // Adjacent tags, or a tag at the very start, leave no text between them and so add no
            // span.
            if (end > spanStart)
            {
                style.start = spanStart;
                style.length = end - spanStart;
                spans.Add(style);
            }
            spanStart = end;
        }

        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '<')
            {
                int close = source.IndexOf('>', i + 1);
                // Another '<' before the '>' means this one opens no tag: in "a < b <i>" the first
                // is kept as text and the scan reaches <i> later.
                int nextOpen = close < 0 ? -1 : source.IndexOf('<', i + 1, close - i - 1);
                if (close > i + 1 && nextOpen < 0)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    bool handled = true;
                    if (tag.SequenceEqual("b")) bold++;
                    else if (tag.SequenceEqual("/b")) handled = bold > 0 && bold-- > 0;
                    else if (tag.SequenceEqual("i")) italic++;
                    else if (tag.SequenceEqual("/i")) handled = italic > 0 && italic-- > 0;
                    else if (tag.StartsWith("color=") && colorDepth < colorStack.Length && TryParseColor(tag[6..], out var col)) colorStack[colorDepth++] = col;
                    else if (tag.SequenceEqual("/color")) handled = colorDepth > 0 && colorDepth-- > 0;
                    else if (tag.StartsWith("size=") && sizeDepth < sizeStack.Length && float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) && sz > 0f) sizeStack[sizeDepth++] = sz;
                    else if (tag.SequenceEqual("/size")) handled = sizeDepth > 0 && sizeDepth-- > 0;
                    else handled = false;
                    if (handled)
                    {
                        // Must precede MakeStyle, as the text so far belongs to the old style:
                        // "a<b>c</b>" gives span 0 to 1 plain, then 1 to 2 bold.
                        Flush(sb.Length, ref current);
                        current = MakeStyle(baseStyle, bold, italic, colorStack, colorDepth, sizeStack, sizeDepth);
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        // Ends the last span, so an unclosed tag applies up to the end of the text.
        Flush(sb.Length, ref current);
        return sb.ToString();
    }

    /// <summary>
    /// The innermost open colour and size win; tags can add bold or italic to the base style but
    /// not remove them.
    /// </summary>
    private static TextStyleSpan MakeStyle(FontStyle baseStyle, int bold, int italic, Span<Color> colors, int colorDepth, Span<float> sizes, int sizeDepth)
    {
        bool b = bold > 0 || baseStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool it = italic > 0 || baseStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        var s = new TextStyleSpan
        {
            style = b && it ? FontStyle.BoldAndItalic : b ? FontStyle.Bold : it ? FontStyle.Italic : FontStyle.Normal,
            size = sizeDepth > 0 ? sizes[sizeDepth - 1] : 0f,
            hasColor = colorDepth > 0,
        };
        if (colorDepth > 0) s.color = colors[colorDepth - 1];
        return s;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone quote or a mismatched pair is returned unchanged.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name (red, green, blue, white, black, yellow, cyan, magenta, grey, orange, purple).</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = Unquote(value);
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length == 3)
            {
                if (!TryHex(hex[0], out int r) || !TryHex(hex[1], out int g) || !TryHex(hex[2], out int b)) return false;
                // Multiplying by 17 doubles the hex digit: 8 becomes 136, which is 0x88, and F
                // becomes 255.
                color = Color.FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
                return true;
            }
            if (hex.Length != 6 && hex.Length != 8) return false;
            Span<byte> bytes = stackalloc byte[4];
            // Six digits leave alpha opaque; with eight, the loop's fourth pass overwrites it.
            bytes[3] = 255;
            for (int k = 0; k < hex.Length / 2; k++)
            {
                if (!TryHex(hex[2 * k], out int hi) || !TryHex(hex[2 * k + 1], out int lo)) return false;
                bytes[k] = (byte)(hi * 16 + lo);
            }
            color = Color.FromBytes(bytes[0], bytes[1], bytes[2], bytes[3]);
            return true;
        }
        // Names match by exact case, so "Red" is refused.
        switch (value)
        {
            case "red": color = Color.red; return true;
            case "green": color = new Color(0f, 0.5f, 0f); return true;
            case "lime": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "yellow": color = new Color(1f, 1f, 0f); return true;
            case "cyan": case "aqua": color = Color.cyan; return true;
            case "magenta": color = Color.magenta; return true;
            case "grey": case "gray": color = new Color(0.5f, 0.5f, 0.5f); return true;
            case "orange": color = new Color(1f, 0.65f, 0f); return true;
            case "purple": color = new Color(0.5f, 0f, 0.5f); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Accepts either letter case; v is -1 when c is no hex digit.
    /// </summary>
    private static bool TryHex(char c, out int v)
    {
        v = c is >= '0' and <= '9' ? c - '0' : c is >= 'a' and <= 'f' ? c - 'a' + 10 : c is >= 'A' and <= 'F' ? c - 'A' + 10 : -1;
        return v >= 0;
    }
}
