namespace Chiselwork.Game.Content;

/// <summary>
/// An RGBA picture drawn by code, rows from the bottom up (as textures are), painted with
/// anti-aliased 2D distance shapes. Becomes a texture or sprite where the renderer wants one.
/// </summary>
public sealed class PixelImage
{
    public readonly int m_width;
    public readonly int m_height;
    public readonly Color[] m_pixels;
    public string m_name;

    public PixelImage(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Image '{name}' of {width}x{height} has no pixels");
        m_name = name; m_width = width; m_height = height;
        m_pixels = new Color[width * height];
    }

    public Color this[int x, int y] { get => m_pixels[y * m_width + x]; set => m_pixels[y * m_width + x] = value; }

    public void Fill(Color colour) => Array.Fill(m_pixels, colour);

    /// <summary>
    /// Paints a shape given by its signed distance in pixels (negative inside) at each pixel
    /// centre, blending its edge over one pixel so that it is smooth at any size.
    /// </summary>
    public void Paint(Func<Vector2, float> distance, Color colour)
    {
        for (int y = 0; y < m_height; y++)
            for (int x = 0; x < m_width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Mathf.Clamp01(0.5f - d);
                if (cover <= 0f) continue;
                Blend(x, y, colour, cover);
            }
    }

    /// <summary>Source-over blending of a colour at a pixel with the given coverage.</summary>
    public void Blend(int x, int y, Color colour, float cover)
    {
        ref var dst = ref m_pixels[y * m_width + x];
        float a = colour.a * cover;
        float outA = a + dst.a * (1f - a);
        if (outA <= 1e-6f) { dst = Color.clear; return; }
        dst = new Color(
            (colour.r * a + dst.r * dst.a * (1f - a)) / outA,
            (colour.g * a + dst.g * dst.a * (1f - a)) / outA,
            (colour.b * a + dst.b * dst.a * (1f - a)) / outA,
            outA);
    }
}
