namespace Chiselwork.Desktop.UI;

/// <summary>
/// The UI's fonts by style: a system TrueType family when there is one (styles it lacks use its
/// regular face), else raylib's built-in font. Doubles as the engine's text measurer, so line
/// breaks and best fit are computed with the glyphs that are drawn.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Glyphs are rasterised at this size and drawn scaled.</summary>
    public const int LoadSize = 72;
    /// <summary>Line height per unit of font size.</summary>
    public const float LineHeightPerSize = 1.15f;

    private readonly GlyphFont _regular, _bold, _italic, _boldItalic;
    private readonly List<GlyphFont> _owned = new();

    private FontSet(GlyphFont regular, GlyphFont? bold, GlyphFont? italic, GlyphFont? boldItalic, string description)
    {
        _regular = regular;
        _bold = bold ?? regular;
        _italic = italic ?? regular;
        _boldItalic = boldItalic ?? bold ?? italic ?? regular;
        Description = description;
        foreach (var f in new[] { regular, bold, italic, boldItalic }) if (f is not null && !_owned.Contains(f)) _owned.Add(f);
    }

    public string Description { get; }

    public static FontSet Load()
    {
        var files = FontLocator.Find(FontLocator.SystemFolders());
        if (files is not null)
        {
            var cps = Codepoints();
            var regular = GlyphFont.Load(files.Regular, LoadSize, cps);
            if (regular is not null)
            {
                GlyphFont? Opt(string? path) => path is null ? null : GlyphFont.Load(path, LoadSize, cps);
                var set = new FontSet(regular, Opt(files.Bold), Opt(files.Italic), Opt(files.BoldItalic), files.Family);
                Log.Info($"UI font: {files.Family}");
                return set;
            }
        }
        Log.Info("No TrueType font (DejaVu, Noto or Liberation) found: the UI uses raylib's built-in font");
        return new FontSet(GlyphFont.BuiltIn(), null, null, null, "built-in");
    }

    public GlyphFont For(FontStyle style) => style switch
    {
        FontStyle.Bold => _bold,
        FontStyle.Italic => _italic,
        FontStyle.BoldAndItalic => _boldItalic,
        _ => _regular,
    };

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) => For(style).Measure(text, fontSize);

    public float LineHeight(float fontSize) => fontSize * LineHeightPerSize;

    // Latin letters with their accents, common punctuation and a few symbols a game shows.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x00D7]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _owned) f.Dispose();
        _owned.Clear();
    }
}
