using Chiselwork.Desktop.Rendering;
using Chiselwork.Game.Content;

namespace Chiselwork.Desktop.Tests;

/// <summary>
/// A sprite drawn only within its texture's outline shows the same pixels as on the whole square:
/// every point where a bilinear sample can have any alpha lies inside the outline, and the outline
/// stays inside the square (past it a clamped sample repeats the edge texels).
/// </summary>
public class SpriteFitTests
{
    private static Texture2D Texture(int width, int height, Func<int, int, float> alpha)
    {
        var t = new Texture2D(width, height, "fixture");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, new Color(1f, 1f, 1f, alpha(x, y)));
        t.Apply();
        return t;
    }

    public static TheoryData<string, Func<Texture2D>, float, float> Textures() => new()
    {
        // The game's own sprites: the confetti strip is turned inside its square, the sparkle a star.
        { "the confetti strip", () => ArtLibrary.Texture(ArtLibrary.Confetti), 0f, 0.75f },
        { "the dust puff", () => ArtLibrary.Texture(ArtLibrary.Puff), 0f, 1f },
        { "the polishing sparkle", () => ArtLibrary.Texture(ArtLibrary.Sparkle), 0f, 0.6f },
        { "one texel in a corner reaches a texel and a half", () => Texture(16, 16, (x, y) => x == 15 && y == 0 ? 0.5f : 0f), 0f, 0.05f },
        { "a faint texel counts as much as an opaque one", () => Texture(16, 16, (x, y) => x == 8 && y == 8 ? 1f / 255f : 0f), 0f, 0.05f },
        { "a thin diagonal line keeps the square", () => Texture(16, 16, (x, y) => x == y ? 1f : 0f), SpriteFit.WorthwhileShare, 1f },
        { "an opaque texture keeps the square", () => Texture(8, 8, (_, _) => 1f), 1f, 1f },
        { "a texture with nothing to show keeps the square", () => Texture(8, 8, (_, _) => 0f), 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Textures))]
    public void Every_point_a_filtered_sample_can_show_lies_inside_the_outline(string because, Func<Texture2D> make, float minShare, float maxShare)
    {
        var texture = make();
        var fit = SpriteFit.Of(texture.rawData, texture.width, texture.height);
        Assert.InRange(fit.Share, minShare, maxShare);
        Vector2[] corners = [fit.C0, fit.C1, fit.C2, fit.C3];
        foreach (var c in corners)
        {
            Assert.InRange(c.X, 0f, 1f);
            Assert.InRange(c.Y, 0f, 1f);
        }
        const int Steps = 400;
        for (int j = 0; j <= Steps; j++)
            for (int i = 0; i <= Steps; i++)
            {
                var uv = new Vector2(i / (float)Steps, j / (float)Steps);
                if (BilinearAlpha(texture, uv) > 0f)
                    Assert.True(Inside(corners, uv), $"{because}: ({uv.X:F4}, {uv.Y:F4}) can show but is outside the outline {string.Join(" ", corners)}");
            }
    }

    // What a bilinear, clamped sample at uv reads of the alpha (texel centres at (i + 0.5) / size).
    private static float BilinearAlpha(Texture2D t, Vector2 uv)
    {
        float tx = uv.X * t.width - 0.5f, ty = uv.Y * t.height - 0.5f;
        int x0 = (int)MathF.Floor(tx), y0 = (int)MathF.Floor(ty);
        float fx = tx - x0, fy = ty - y0;
        float sum = 0f;
        for (int dy = 0; dy < 2; dy++)
            for (int dx = 0; dx < 2; dx++)
            {
                float weight = (dx == 0 ? 1f - fx : fx) * (dy == 0 ? 1f - fy : fy);
                int x = Math.Clamp(x0 + dx, 0, t.width - 1), y = Math.Clamp(y0 + dy, 0, t.height - 1);
                sum += weight * t.rawData[(y * t.width + x) * 4 + 3];
            }
        return sum;
    }

    // Inside a counter-clockwise convex outline (on its sides counts, with room for rounding).
    private static bool Inside(Vector2[] corners, Vector2 p)
    {
        for (int k = 0; k < corners.Length; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % corners.Length];
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < -1e-5f) return false;
        }
        return true;
    }
}
