using Raylib_cs;

namespace Chiselwork.Desktop.UI;

/// <summary>
/// One loaded raylib font with its glyph advances held in managed memory, so that measuring and
/// drawing text walk the same numbers without allocating.
/// </summary>
public sealed unsafe class GlyphFont : IDisposable
{
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly float[] _advance;
    private readonly bool _owned;

    private GlyphFont(Font font, bool owned, float spacingPerSize)
    {
        Font = font;
        _owned = owned;
        SpacingPerSize = spacingPerSize;
        _advance = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _glyphOf.TryAdd(g.Value, i);
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        _glyphOf.TryGetValue('?', out int fallback);
        FallbackGlyph = fallback;
    }

    public Font Font { get; }
    public int BaseSize => Font.BaseSize;
    /// <summary>Gap between letters per unit of font size (none for TrueType, as raylib draws its pixel font).</summary>
    public float SpacingPerSize { get; }
    private int FallbackGlyph { get; }

    /// <summary>Loads a TrueType file at a large size with bilinear filtering; null when it cannot be read.</summary>
    public static GlyphFont? Load(string path, int size, int[] codepoints)
    {
        Font font;
        fixed (int* cps = codepoints)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) font = Raylib.LoadFontEx((sbyte*)p, size, cps, codepoints.Length);
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning($"Font '{path}' could not be loaded");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new GlyphFont(font, true, 0f);
    }

    /// <summary>raylib's built-in pixel font.</summary>
    public static GlyphFont BuiltIn()
    {
        var f = Raylib.GetFontDefault();
        return new GlyphFont(f, false, 0.1f);
    }

    /// <summary>The glyph index of a codepoint (the '?' glyph when the font lacks it).</summary>
    public int GlyphIndex(int codepoint) => _glyphOf.TryGetValue(codepoint, out int i) ? i : FallbackGlyph;

    /// <summary>Advance of one glyph at a font size, letter gap included.</summary>
    public float Advance(int glyph, float fontSize) => _advance[glyph] * fontSize / BaseSize + SpacingPerSize * fontSize;

    /// <summary>Width of a run of text at a font size.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0f;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n' || cp == '\r') continue;
            w += Advance(GlyphIndex(cp), fontSize);
            count++;
        }
        // No gap after the last letter, as raylib measures.
        return count > 0 ? w - SpacingPerSize * fontSize : 0f;
    }

    /// <summary>The codepoint at <paramref name="i"/>, stepping over the second half of a surrogate pair.</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
