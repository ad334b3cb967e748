namespace Chiselwork.Engine;

/// <summary>
/// A UI text element: a string laid out in its rectangle with a font size, alignment, wrapping, optional
/// rich-text tags and best fit. Layout happens when something it depends on changed; the runs it makes
/// are what the Desktop program draws.
/// </summary>
public class Text : Graphic
{
    private string _text = "";

    /// <summary>The string shown (with tags when <see cref="richText"/> is on).</summary>
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Font size in canvas units (ignored while <see cref="bestFit"/> is on).</summary>
    public int fontSize = 14;
    /// <summary>Weight and slant of the whole text.</summary>
    public FontStyle fontStyle;
    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Interprets &lt;b&gt;, &lt;i&gt;, &lt;color&gt; and &lt;size&gt; tags.</summary>
    public bool richText = true;
    /// <summary>Chooses the largest size between <see cref="minSize"/> and <see cref="maxSize"/> at which the text fits.</summary>
    public bool bestFit;
    /// <summary>Smallest size best fit may choose.</summary>
    public int minSize = 10;
    /// <summary>Largest size best fit may choose.</summary>
    public int maxSize = 40;
    /// <summary>Multiplier of the distance between lines.</summary>
    public float lineSpacing = 1f;
    /// <summary>Wrap at the right edge or run past it.</summary>
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    /// <summary>Drop lines below the bottom edge or run past it.</summary>
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    [NotCloned] private readonly List<TextStyleSpan> _spans = new();
    [NotCloned] private readonly List<TextRun> _runs = new();
    [NotCloned] private readonly List<LineInfo> _lines = new();
    [NotCloned] private string _display = "";
    [NotCloned] private LayoutKey _key;
    [NotCloned] private bool _hasLayout;
    [NotCloned] private int _resolvedSize;
    [NotCloned] private string? _parsedSource;
    [NotCloned] private bool _parsedRich;
    [NotCloned] private FontStyle _parsedStyle;

    private struct LineInfo
    {
        public int start, length;
        public float width, height;
    }

    private struct LayoutKey : IEquatable<LayoutKey>
    {
        public string text;
        public int fontSize, minSize, maxSize, measurerVersion;
        public FontStyle style;
        public TextAnchor alignment;
        public bool rich, bestFit;
        public float lineSpacing;
        public HorizontalWrapMode hWrap;
        public VerticalWrapMode vWrap;
        public Vector2 size, pivot;
        public Color color;

        public readonly bool Equals(LayoutKey o) => ReferenceEquals(text, o.text) && fontSize == o.fontSize && minSize == o.minSize
            && maxSize == o.maxSize && measurerVersion == o.measurerVersion && style == o.style && alignment == o.alignment
            && rich == o.rich && bestFit == o.bestFit && lineSpacing == o.lineSpacing && hWrap == o.hWrap && vWrap == o.vWrap
            && size == o.size && pivot == o.pivot && color == o.color;
    }

    /// <summary>The text without its tags, which the runs index into.</summary>
    public string displayText { get { UpdateLayout(); return _display; } }

    /// <summary>The laid-out runs, top line first (valid until the text or its rectangle changes).</summary>
    public IReadOnlyList<TextRun> runs { get { UpdateLayout(); return _runs; } }

    /// <summary>Number of lines shown.</summary>
    public int lineCount { get { UpdateLayout(); return _lines.Count; } }

    /// <summary>The font size used: <see cref="fontSize"/>, or the size best fit chose.</summary>
    public int resolvedFontSize { get { UpdateLayout(); return _resolvedSize; } }

    /// <summary>Width of the text on one line at its font size.</summary>
    public float preferredWidth
    {
        get
        {
            EnsureParsed();
            return MeasureLines(float.PositiveInfinity, fontSize, out _, null);
        }
    }

    /// <summary>Height of the text wrapped to the rectangle's width at its font size.</summary>
    public float preferredHeight
    {
        get
        {
            EnsureParsed();
            float width = horizontalOverflow == HorizontalWrapMode.Wrap ? RectSize().X : float.PositiveInfinity;
            MeasureLines(width, fontSize, out float h, null);
            return h;
        }
    }

    /// <summary>The colour a run is drawn with: its own, the control tint and the group alpha.</summary>
    public Color GetRunDrawColor(in TextRun run)
    {
        var c = run.color * Tint;
        c.a *= GroupAlpha;
        return c;
    }

    private Vector2 RectSize() => rectTransform?.GetSize() ?? Vector2.Zero;

    private void EnsureParsed()
    {
        if (ReferenceEquals(_parsedSource, _text) && _parsedRich == richText && _parsedStyle == fontStyle) return;
        _parsedSource = _text;
        _parsedRich = richText;
        _parsedStyle = fontStyle;
        if (richText) _display = RichText.Parse(_text, fontStyle, _spans);
        else
        {
            _display = _text;
            _spans.Clear();
            if (_text.Length > 0) _spans.Add(new TextStyleSpan { start = 0, length = _text.Length, style = fontStyle });
        }
    }

    /// <summary>Lays the text out again if anything it depends on changed.</summary>
    public void UpdateLayout()
    {
        var key = new LayoutKey
        {
            text = _text, fontSize = fontSize, minSize = minSize, maxSize = maxSize, measurerVersion = TextMetrics.Version,
            style = fontStyle, alignment = alignment, rich = richText, bestFit = bestFit, lineSpacing = lineSpacing,
            hWrap = horizontalOverflow, vWrap = verticalOverflow, size = RectSize(), pivot = rectTransform?.pivot ?? default, color = color,
        };
        if (_hasLayout && key.Equals(_key)) return;
        _key = key;
        _hasLayout = true;
        EnsureParsed();
        var size = key.size;
        float wrapWidth = horizontalOverflow == HorizontalWrapMode.Wrap ? size.X : float.PositiveInfinity;

        int chosen = Math.Max(1, fontSize);
        if (bestFit)
        {
            int lo = Math.Max(1, Math.Min(minSize, maxSize)), hi = Math.Max(1, Math.Max(minSize, maxSize));
            chosen = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                float w = MeasureLines(wrapWidth, mid, out float h, null);
                bool fits = h <= size.Y + 0.01f && (horizontalOverflow == HorizontalWrapMode.Wrap || w <= size.X + 0.01f)
                    && (horizontalOverflow == HorizontalWrapMode.Overflow || !LongestWordOverflows(size.X, mid));
                if (fits) { chosen = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        _resolvedSize = chosen;
        MeasureLines(wrapWidth, chosen, out _, _lines);
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            float used = 0f;
            int keep = 0;
            while (keep < _lines.Count && (keep == 0 || used + _lines[keep].height <= size.Y + 0.01f))
            {
                used += _lines[keep].height;
                keep++;
            }
            if (keep < _lines.Count) _lines.RemoveRange(keep, _lines.Count - keep);
        }
        BuildRuns(size, chosen);
    }

    // A word wider than the rectangle would have to break inside itself: best fit shrinks instead.
    private bool LongestWordOverflows(float width, int size)
    {
        var s = _display;
        int start = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i == s.Length || s[i] == ' ' || s[i] == '\n')
            {
                if (i > start && MeasureRange(start, i, size) > width + 0.01f) return true;
                start = i + 1;
            }
        }
        return false;
    }

    private float SpanSize(in TextStyleSpan span, int baseSize) => span.size > 0f ? span.size : baseSize;

    // Width of display characters [a, b) across style spans.
    private float MeasureRange(int a, int b, int baseSize)
    {
        if (b <= a) return 0f;
        var m = TextMetrics.measurer;
        float w = 0f;
        for (int k = 0; k < _spans.Count; k++)
        {
            var sp = _spans[k];
            int s0 = Math.Max(a, sp.start), s1 = Math.Min(b, sp.start + sp.length);
            if (s1 > s0) w += m.MeasureWidth(_display.AsSpan(s0, s1 - s0), SpanSize(sp, baseSize), sp.style);
        }
        return w;
    }

    private float LineHeightOf(int a, int b, int baseSize)
    {
        var m = TextMetrics.measurer;
        float size = 0f;
        for (int k = 0; k < _spans.Count; k++)
        {
            var sp = _spans[k];
            int s0 = Math.Max(a, sp.start), s1 = Math.Min(b, sp.start + sp.length);
            if (s1 > s0) size = MathF.Max(size, SpanSize(sp, baseSize));
        }
        if (size <= 0f) size = baseSize;
        return m.LineHeight(size) * lineSpacing;
    }

    // Greedy word wrap. Returns the widest line; fills lines when given.
    private float MeasureLines(float maxWidth, int baseSize, out float totalHeight, List<LineInfo>? lines)
    {
        lines?.Clear();
        var s = _display;
        float widest = 0f;
        totalHeight = 0f;
        int lineStart = 0, lastSpace = -1;
        int i = 0;
        while (true)
        {
            bool end = i >= s.Length;
            if (end || s[i] == '\n')
            {
                AddLine(lineStart, i, baseSize, lines, ref widest, ref totalHeight);
                if (end) break;
                lineStart = i + 1;
                lastSpace = -1;
                i++;
                continue;
            }
            if (s[i] == ' ') lastSpace = i;
            else if (maxWidth < float.PositiveInfinity && i > lineStart && MeasureRange(lineStart, i + 1, baseSize) > maxWidth + 0.01f)
            {
                if (lastSpace > lineStart)
                {
                    AddLine(lineStart, lastSpace, baseSize, lines, ref widest, ref totalHeight);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    AddLine(lineStart, i, baseSize, lines, ref widest, ref totalHeight);
                    lineStart = i;
                }
                lastSpace = -1;
                continue; // measure this character again on the new line
            }
            i++;
        }
        return widest;
    }

    private void AddLine(int a, int b, int baseSize, List<LineInfo>? lines, ref float widest, ref float totalHeight)
    {
        // Spaces at the end of a line take no room.
        int trimmed = b;
        while (trimmed > a && _display[trimmed - 1] == ' ') trimmed--;
        float w = MeasureRange(a, trimmed, baseSize);
        float h = LineHeightOf(a, b, baseSize);
        widest = MathF.Max(widest, w);
        totalHeight += h;
        lines?.Add(new LineInfo { start = a, length = trimmed - a, width = w, height = h });
    }

    private void BuildRuns(Vector2 size, int baseSize)
    {
        _runs.Clear();
        var rt = rectTransform;
        var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        float xMin = -pivot.X * size.X, yMax = (1f - pivot.Y) * size.Y;
        float total = 0f;
        for (int l = 0; l < _lines.Count; l++) total += _lines[l].height;
        int a = (int)alignment;
        int col = a % 3, row = a / 3;
        float top = row switch
        {
            0 => yMax,
            1 => yMax - (size.Y - total) * 0.5f,
            _ => yMax - (size.Y - total),
        };
        var m = TextMetrics.measurer;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float x = col switch
            {
                0 => xMin,
                1 => xMin + (size.X - line.width) * 0.5f,
                _ => xMin + size.X - line.width,
            };
            int lineEnd = line.start + line.length;
            for (int k = 0; k < _spans.Count; k++)
            {
                var sp = _spans[k];
                int s0 = Math.Max(line.start, sp.start), s1 = Math.Min(lineEnd, sp.start + sp.length);
                if (s1 <= s0) continue;
                float fs = SpanSize(sp, baseSize);
                float w = m.MeasureWidth(_display.AsSpan(s0, s1 - s0), fs, sp.style);
                var c = sp.hasColor ? new Color(sp.color.r, sp.color.g, sp.color.b, sp.color.a * color.a) : color;
                _runs.Add(new TextRun
                {
                    start = s0, length = s1 - s0, x = x, y = top, width = w, lineHeight = line.height,
                    fontSize = fs, style = sp.style, color = c, line = l,
                });
                x += w;
            }
            top -= line.height;
        }
    }
}
