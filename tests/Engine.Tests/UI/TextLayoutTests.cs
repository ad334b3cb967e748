/*
 * Checks how text is parsed into styled spans, broken into lines, aligned and sized to fit. Apart
 * from the parser test, which calls RichText.Parse directly, the tests go through MakeText, which
 * installs a measurer with fixed character widths so that the expected positions can be worked out
 * by hand. The measurer is static state in TextMetrics, so Dispose clears it after each test.
 * Layout results are read from the Text itself straight after a change, with no frame in between.
 */
using static Chiselwork.Engine.Tests.UI.UITestKit;

namespace Chiselwork.Engine.Tests.UI;

public class TextLayoutTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false, ScreenWidth = 1000, ScreenHeight = 1000 });
    public void Dispose()
    {
        // The measurer is static and would otherwise carry over into whichever test runs next.
        TextMetrics.measurer = null!;
        _host.Dispose();
    }

    // Every character 0.5 em wide, lines 1 em high: widths are easy to reason about.
    private sealed class MonoMeasurer : ITextMeasurer
    {
        /// <summary>
        /// The style is ignored, so bold text is as wide as normal text; four characters at size 20
        /// measure 40.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) => text.Length * fontSize * 0.5f;
        public float LineHeight(float fontSize) => fontSize;
    }

    /// <summary>
    /// The rectangle has its pivot at the lower-left corner, and run positions are relative to the
    /// pivot. No reference resolution is given, so the canvas gets no scaler.
    /// </summary>
    private Text MakeText(string s, float width, float height)
    {
        TextMetrics.measurer = new MonoMeasurer();
        var canvas = MakeCanvas();
        var text = AddGraphic<Text>(canvas.transform, "t", new Rect(0, 0, width, height));
        text.fontSize = 20;
        text.text = s;
        return text;
    }

    /// <summary>
    /// Joins all runs of one line, as a line can hold several. Run offsets count into displayText,
    /// and a line without runs gives an empty string.
    /// </summary>
    private static string Line(Text t, int line)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in t.runs) if (r.line == line) sb.Append(t.displayText, r.start, r.length);
        return sb.ToString();
    }

    /// <summary>
    /// Expected entries read text:style, followed by the colour if the span has one and the size if
    /// it is above zero.
    /// </summary>
    public static TheoryData<string, string, string[]> RichCases => new()
    {
        { "bold span", "a<b>bold</b>c", new[] { "a:Normal", "bold:Bold", "c:Normal" } },
        { "nested italic in bold", "<b>x<i>y</i></b>", new[] { "x:Bold", "y:BoldAndItalic" } },
        { "colour and size", "<color=#FF000080>red</color><size=30>big</size>", new[] { "red:Normal:#FF000080", "big:Normal:30" } },
        { "unknown tag stays literal", "<u>x</u>", new[] { "<u>x</u>:Normal" } },
        { "stray closing tag stays literal", "a</b>", new[] { "a</b>:Normal" } },
        { "unclosed bracket stays literal", "a < b", new[] { "a < b:Normal" } },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Rich_text_becomes_runs_with_their_styles(string what, string source, string[] expected)
    {
        var spans = new List<TextStyleSpan>();
        string plain = RichText.Parse(source, FontStyle.Normal, spans);
        var got = new List<string>();
        foreach (var s in spans)
        {
            string d = $"{plain.Substring(s.start, s.length)}:{s.style}";
            // Rounding matters because a plain cast cuts off the fraction: 0x80 is stored as
            // 128/255, and a product slightly under 128 would print as 7F.
            if (s.hasColor) d += $":#{(int)MathF.Round(s.color.r * 255):X2}{(int)MathF.Round(s.color.g * 255):X2}{(int)MathF.Round(s.color.b * 255):X2}{(int)MathF.Round(s.color.a * 255):X2}";
            if (s.size > 0) d += $":{s.size}";
            got.Add(d);
        }
        Assert.True(expected.SequenceEqual(got), $"{what}: {string.Join(" | ", got)}");
    }

    [Fact]
    public void Words_wrap_at_the_right_edge_and_newlines_break()
    {
        // 20 px font, 10 px a character: 100 px hold 10 characters.
        var t = MakeText("one two three four\nfive", 100, 200);
        Assert.Equal("one two", Line(t, 0));
        // These are exactly 10 characters, so a line that just reaches the edge still fits. The
        // space at each wrap belongs to neither line.
        Assert.Equal("three four", Line(t, 1));
        Assert.Equal("five", Line(t, 2));
        Assert.Equal(3, t.lineCount);
    }

    [Fact]
    public void Alignment_places_lines_in_the_rectangle()
    {
        var t = MakeText("abcd", 100, 100); // 40 wide, 20 high; the pivot is the lower-left corner
        t.alignment = TextAnchor.MiddleCenter;
        var run = t.runs[0];
        Assert.Equal(30f, run.x, 3);
        // A run's y is the top of its line: centred, the 20 high line spans 40 to 60. At the
        // bottom it therefore reads 20.
        Assert.Equal(60f, run.y, 3);
        t.alignment = TextAnchor.LowerRight;
        run = t.runs[0];
        Assert.Equal(60f, run.x, 3);
        Assert.Equal(20f, run.y, 3);
        t.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        t.alignment = TextAnchor.UpperLeft;
        run = t.runs[0];
        // With the pivot in the centre of the 100 by 100 rectangle, its upper-left corner is (-50,
        // 50).
        Assert.Equal(-50f, run.x, 3);
        Assert.Equal(50f, run.y, 3);
    }

    [Fact]
    public void Lines_below_the_bottom_are_dropped_unless_overflow_is_allowed()
    {
        // Lines are 20 high, so two take 40 of the 45 and a third would need 60.
        var t = MakeText("a\nb\nc", 100, 45);
        Assert.Equal(2, t.lineCount);
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, t.lineCount);
    }

    /// <summary>
    /// Ten characters are 5 times the size wide, so 100 px allow 20. For the wrapped case, each
    /// four-letter word is 80 wide at size 40 and the two lines are 80 high, whereas on a single
    /// line the nine characters would stop at 17.
    /// </summary>
    [Theory]
    [InlineData("short word fits the largest size", "hi", 200f, 50f, 10, 40, 40)]
    [InlineData("long line shrinks to fit one line", "abcdefghij", 100f, 100f, 5, 40, 20)]
    [InlineData("never below the smallest size", "abcdefghijklmnopqrstuvwxyz", 50f, 10f, 12, 40, 12)]
    [InlineData("wrapping lets a bigger size fit", "aaaa bbbb", 80f, 100f, 5, 60, 40)]
    public void Best_fit_picks_the_largest_size_that_fits(string what, string s, float w, float h, int min, int max, int expected)
    {
        var t = MakeText(s, w, h);
        t.bestFit = true;
        t.minSize = min;
        t.maxSize = max;
        Assert.True(expected == t.resolvedFontSize, $"{what}: got {t.resolvedFontSize}");
    }

    [Fact]
    public void A_new_measurer_lays_the_text_out_again()
    {
        var t = MakeText("abcd", 100, 100);
        Assert.Equal(40f, t.runs[0].width, 3);
        // Swapping the measurer must discard the layout already calculated, although neither the
        // text nor its rectangle changed.
        TextMetrics.measurer = new ApproximateTextMeasurer();
        Assert.NotEqual(40f, t.runs[0].width);
    }
}
