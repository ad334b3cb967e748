namespace Chiselwork.Engine;

/// <summary>
/// Font metrics for laying out text. The program with a window sets one that measures its real font,
/// so that line breaks and best fit match what is drawn; headless runs use an approximation.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a run of characters at a font size (in the same units as the size).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style);

    /// <summary>Distance from one baseline to the next at a font size, before line spacing.</summary>
    float LineHeight(float fontSize);
}

/// <summary>The measurer text layout uses; set it before the first frame (setting it re-lays out every text).</summary>
public static class TextMetrics
{
    private static ITextMeasurer s_measurer = ApproximateTextMeasurer.Instance;
    private static int s_version;

    /// <summary>The current measurer (never null).</summary>
    public static ITextMeasurer measurer
    {
        get => s_measurer;
        set
        {
            s_measurer = value ?? ApproximateTextMeasurer.Instance;
            s_version++;
        }
    }

    /// <summary>Changes whenever the measurer is replaced.</summary>
    public static int Version => s_version;
}

/// <summary>Widths of a typical proportional sans-serif font, good enough for headless layout and tests.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>The shared instance.</summary>
    public static readonly ApproximateTextMeasurer Instance = new();

    /// <summary>Sum of per-character advances of a typical sans-serif font.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += Advance(text[i]);
        if (style is FontStyle.Bold or FontStyle.BoldAndItalic) w *= 1.06f;
        return w * fontSize;
    }

    /// <summary>1.15 times the font size.</summary>
    public float LineHeight(float fontSize) => fontSize * 1.15f;

    private static float Advance(char c) => c switch
    {
        ' ' => 0.28f,
        'i' or 'l' or 'j' or '!' or '|' or '.' or ',' or ':' or ';' or '\'' => 0.25f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' => 0.34f,
        'm' or 'w' or 'M' or 'W' => 0.85f,
        >= 'A' and <= 'Z' => 0.65f,
        >= '0' and <= '9' => 0.56f,
        _ => 0.52f,
    };
}
