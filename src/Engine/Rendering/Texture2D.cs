namespace Chiselwork.Engine;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>What a texture returns outside 0..1.</summary>
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An image in memory for generated pictures: RGBA, 8 bits a channel, rows from the bottom up
/// (texel (0, 0) is the bottom-left corner, matching UV (0, 0)). <see cref="Apply"/> tells the
/// renderer to upload the pixels again.
/// </summary>
public sealed class Texture2D : Asset
{
    /// <summary>The largest side a texture may have.</summary>
    public const int MaxSize = 8192;

    private readonly byte[] _data;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}': size {width}x{height} is outside 1..{MaxSize}");
        this.width = width;
        this.height = height;
        this.name = name;
        _data = new byte[width * height * 4];
    }

    public int width { get; }
    public int height { get; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    /// <summary>Changes at every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, 4 bytes (r, g, b, a) each, row by row from the bottom.</summary>
    public ReadOnlySpan<byte> rawData => _data;

    /// <summary>Writable pixels; call <see cref="Apply"/> after editing.</summary>
    public Span<byte> GetRawData() => _data;

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        _data[i] = ToByte(c.r); _data[i + 1] = ToByte(c.g); _data[i + 2] = ToByte(c.b); _data[i + 3] = ToByte(c.a);
    }

    /// <summary>The texel at (x, y), clamped to the edges.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(_data[i], _data[i + 1], _data[i + 2], _data[i + 3]);
    }

    /// <summary>Bilinear sample at UV (u, v) in 0..1, clamped.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = Mathf.Clamp01(u) * width - 0.5f, y = Mathf.Clamp01(v) * height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var bottom = Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var top = Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Lerp(bottom, top, fy);
    }

    /// <summary>Sets every pixel from <paramref name="colors"/> (width × height, rows from the bottom).</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != width * height)
            throw new ArgumentException($"Texture '{name}': {colors.Length} colours for {width}x{height} pixels");
        for (int p = 0; p < colors.Length; p++)
        {
            int i = p * 4;
            var c = colors[p];
            _data[i] = ToByte(c.r); _data[i + 1] = ToByte(c.g); _data[i + 2] = ToByte(c.b); _data[i + 3] = ToByte(c.a);
        }
    }

    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int p = 0; p < result.Length; p++)
        {
            int i = p * 4;
            result[p] = Color.FromBytes(_data[i], _data[i + 1], _data[i + 2], _data[i + 3]);
        }
        return result;
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int i = 0; i < _data.Length; i += 4) { _data[i] = r; _data[i + 1] = g; _data[i + 2] = b; _data[i + 3] = a; }
    }

    private static byte ToByte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public override string ToString() => $"Texture2D '{name}' {width}x{height}";
}
