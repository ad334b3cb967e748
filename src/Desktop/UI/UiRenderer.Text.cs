/*
 * Walks a text's laid-out runs and draws them one glyph at a time. The pen stays in the text's
 * local units and each position is converted to window pixels separately, so only the glyph size
 * needs scaling by hand. Draw must set _screenHeight first, since the conversion reads it.
 */
using Chiselwork.Desktop.Platform;
using Raylib_cs;

namespace Chiselwork.Desktop.UI;

public sealed partial class UiRenderer
{
    /// <summary>Each laid-out run glyph by glyph, with the advances the layout measured.</summary>
    private void DrawText(Text text)
    {
        var runs = text.runs;
        if (runs.Count == 0) return;
        string display = text.displayText;
        text.GetScreenPlacement(out _, out _, out float rotation);
        float scale = text.screenScale;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var color = text.GetRunDrawColor(run);
            if (color.a <= 0f || run.length <= 0) continue;
            var tint = ToRl(color);
            var font = _fonts.For(run.style);
            float sizePx = run.fontSize * scale;
            if (sizePx < 1f) continue;
            // The glyph cell (one font size tall) sits in the middle of the line box.
            float top = run.y - (run.lineHeight - run.fontSize) * 0.5f;
            float x = run.x;
            // Clamps a run reaching past the displayed string: start 8, length 5 in 10 characters
            // leaves 2.
            var chars = display.AsSpan(run.start, Math.Min(run.length, display.Length - run.start));
            for (int i = 0; i < chars.Length; i++)
            {
                int cp = GlyphFont.NextCodepoint(chars, ref i);
                int glyph = font.GlyphIndex(cp);
                if (cp != ' ' && cp != '\t' && cp != '\n' && cp != '\r')
                {
                    var window = ScreenSpace.EngineToWindow(text.LocalToScreen(new Vector2(x, top)), _screenHeight);
                    if (rotation == 0f) Raylib.DrawTextCodepoint(font.Font, cp, window, sizePx, tint);
                    else
                    {
                        // Translating before rotating turns the glyph, drawn at the origin, about
                        // its own top-left corner. The angle is negated because window Y runs
                        // downward.
                        Rlgl.PushMatrix();
                        Rlgl.Translatef(window.X, window.Y, 0f);
                        Rlgl.Rotatef(-rotation, 0f, 0f, 1f);
                        Raylib.DrawTextCodepoint(font.Font, cp, Vector2.Zero, sizePx, tint);
                        Rlgl.PopMatrix();
                    }
                }
                // Whitespace advances too, and by the unscaled font size because x is local.
                x += font.Advance(glyph, run.fontSize);
            }
        }
    }
}
