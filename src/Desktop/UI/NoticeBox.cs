using Raylib_cs;

namespace Chiselwork.Desktop.UI;

/// <summary>
/// A short message drawn over everything in a plain box, wrapped to the box's width: the desktop
/// program's own notices (a save that failed, a copy of the game already running), which belong to
/// no scene. The wrapping is redone only when the text or the width changes.
/// </summary>
internal sealed unsafe class NoticeBox
{
    private readonly List<(int Start, int Length)> _lines = new();
    private string _text = "";
    private float _wrappedWidth = -1f, _wrappedSize = -1f;

    public string Text
    {
        get => _text;
        set { if (value != _text) { _text = value ?? ""; _wrappedWidth = -1f; } }
    }

    public static readonly Raylib_cs.Color Background = new(24, 24, 28, 235);
    public static readonly Raylib_cs.Color Ink = new(250, 236, 200, 255);

    /// <summary>Draws the box across the window at <paramref name="top"/> (pixels from the top); returns its height.</summary>
    public float Draw(GlyphFont font, int windowWidth, float top, float fontSize)
    {
        float pad = fontSize * 0.6f;
        float width = windowWidth - 2 * pad;
        Wrap(font, width - 2 * pad, fontSize);
        float lineHeight = fontSize * FontSet.LineHeightPerSize;
        float height = _lines.Count * lineHeight + 2 * pad;
        Raylib.DrawRectangleRounded(new Rectangle(pad, top, width, height), 0.15f, 8, Background);
        float y = top + pad;
        foreach (var (start, length) in _lines)
        {
            float x = 2 * pad;
            var line = _text.AsSpan(start, length);
            for (int i = 0; i < line.Length; i++)
            {
                int cp = GlyphFont.NextCodepoint(line, ref i);
                int glyph = font.GlyphIndex(cp);
                Raylib.DrawTextCodepoint(font.Font, font.Font.Glyphs[glyph].Value, new System.Numerics.Vector2(x, y), fontSize, Ink);
                x += font.Advance(glyph, fontSize);
            }
            y += lineHeight;
        }
        return height;
    }

    // Breaks at spaces (and inside a word too long for a line, such as a folder path).
    private void Wrap(GlyphFont font, float width, float fontSize)
    {
        if (width == _wrappedWidth && fontSize == _wrappedSize) return;
        _wrappedWidth = width;
        _wrappedSize = fontSize;
        _lines.Clear();
        int start = 0;
        while (start < _text.Length)
        {
            int end = start, lastSpace = -1;
            while (end < _text.Length && _text[end] != '\n')
            {
                if (font.Measure(_text.AsSpan(start, end - start + 1), fontSize) > width && end > start) break;
                if (_text[end] == ' ') lastSpace = end;
                end++;
            }
            if (end < _text.Length && _text[end] != '\n' && lastSpace > start) end = lastSpace;
            _lines.Add((start, end - start));
            start = end;
            if (start < _text.Length && (_text[start] == ' ' || _text[start] == '\n')) start++;
        }
    }
}
