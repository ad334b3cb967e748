namespace Chiselwork.Engine;

/// <summary>What a sprite depicts: a region of a texture, or one of the generated shapes.</summary>
public enum SpriteShape
{
    /// <summary>A region of a texture given by its maker.</summary>
    Texture,
    /// <summary>A plain white rectangle.</summary>
    Rectangle,
    /// <summary>A white rectangle with rounded corners (drawn sliced so the corners keep their size).</summary>
    RoundedRectangle,
    /// <summary>A white disc filling the rectangle (an ellipse when stretched).</summary>
    Circle,
    /// <summary>A white star with a number of points.</summary>
    Star,
}

/// <summary>
/// A picture for UI images: a region of a texture with a pivot and a nine-slice border. Generated
/// shapes carry their description (so a renderer may draw them as vectors) and a texture rasterised
/// from it. Sprites are shared assets, never cloned.
/// </summary>
public sealed class Sprite : Asset
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, SpriteShape shape)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        this.shape = shape;
        name = texture.name;
    }

    /// <summary>The texture the sprite's pixels come from.</summary>
    public Texture2D texture { get; }
    /// <summary>The region of the texture, in texels (origin bottom left).</summary>
    public Rect rect { get; }
    /// <summary>The sprite's pivot as a fraction of its rectangle.</summary>
    public Vector2 pivot { get; }
    /// <summary>Texels per canvas unit at a reference density of 100.</summary>
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice insets in texels: left, bottom, right, top.</summary>
    public Vector4 border { get; }
    /// <summary>What the sprite depicts.</summary>
    public SpriteShape shape { get; }
    /// <summary>Corner radius of a rounded rectangle, in texels.</summary>
    public float cornerRadius { get; private set; }
    /// <summary>Number of points of a star.</summary>
    public int starPoints { get; private set; }
    /// <summary>Inner radius of a star as a fraction of its outer radius.</summary>
    public float starInnerRatio { get; private set; }

    /// <summary>The texture region as UV coordinates (0..1): x, y, width, height.</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    /// <summary>True when a nine-slice border is set.</summary>
    public bool hasBorder => border != Vector4.Zero;

    /// <summary>A sprite from a region of a texture; a region outside the texture is logged and clipped to it.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var clipped = Rect.MinMax(Math.Clamp(rect.xMin, 0f, texture.width - 1), Math.Clamp(rect.yMin, 0f, texture.height - 1),
            Math.Clamp(rect.xMax, 1f, texture.width), Math.Clamp(rect.yMax, 1f, texture.height));
        if (clipped.width <= 0f || clipped.height <= 0f) clipped = new Rect(0, 0, texture.width, texture.height);
        if (clipped != rect)
            Log.Error($"Sprite rectangle {rect} is outside the texture '{texture.name}' ({texture.width}x{texture.height}); using {clipped}");
        if (!(pixelsPerUnit > 0f)) pixelsPerUnit = 100f;
        return new Sprite(texture, clipped, pivot, pixelsPerUnit, border, SpriteShape.Texture);
    }

    /// <summary>A sprite showing a whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    // Generated shapes are immutable: each is made once per process and shared.
    private static readonly Dictionary<(SpriteShape, float, int, float), Sprite> Generated = new();

    /// <summary>A plain white sprite.</summary>
    public static Sprite White() => Generate(SpriteShape.Rectangle, 0f, 0, 0f);

    /// <summary>A white rounded rectangle; the corners keep <paramref name="cornerRadius"/> canvas units at any size.</summary>
    public static Sprite RoundedRectangle(float cornerRadius) =>
        Generate(SpriteShape.RoundedRectangle, Math.Clamp(MathF.Round(cornerRadius), 1f, 256f), 0, 0f);

    /// <summary>A white disc (an ellipse when drawn into a non-square rectangle).</summary>
    public static Sprite Circle() => Generate(SpriteShape.Circle, 0f, 0, 0f);

    /// <summary>A white star with <paramref name="points"/> points (3 or more) and the given inner radius fraction.</summary>
    public static Sprite Star(int points = 5, float innerRatio = 0.45f) =>
        Generate(SpriteShape.Star, 0f, Math.Clamp(points, 3, 64), Math.Clamp(innerRatio, 0.05f, 1f));

    private static Sprite Generate(SpriteShape shape, float radius, int points, float inner)
    {
        var key = (shape, radius, points, inner);
        lock (Generated)
        {
            if (Generated.TryGetValue(key, out var s)) return s;
            s = shape switch
            {
                SpriteShape.Rectangle => MakeRectangle(),
                SpriteShape.RoundedRectangle => MakeRounded(radius),
                SpriteShape.Circle => MakeCircle(),
                _ => MakeStar(points, inner),
            };
            s.cornerRadius = radius;
            s.starPoints = points;
            s.starInnerRatio = inner;
            Generated[key] = s;
            return s;
        }
    }

    private static Sprite MakeRectangle()
    {
        var tex = new Texture2D(4, 4, "White");
        tex.Fill(Color.white);
        tex.Apply();
        return new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero, SpriteShape.Rectangle);
    }

    private static Sprite MakeRounded(float radius)
    {
        int r = (int)radius;
        int size = 2 * r + 2;
        var tex = new Texture2D(size, size, $"RoundedRectangle{r}");
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Signed distance to a rounded box, one texel of antialiasing.
            float px = MathF.Abs(x + 0.5f - half) - (half - r);
            float py = MathF.Abs(y + 0.5f - half) - (half - r);
            float outside = new Vector2(MathF.Max(px, 0f), MathF.Max(py, 0f)).Length() + MathF.Min(MathF.Max(px, py), 0f) - r;
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(0.5f - outside)));
        }
        tex.Apply();
        var border = new Vector4(r, r, r, r);
        return new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, border, SpriteShape.RoundedRectangle);
    }

    private const int ShapeSize = 128;

    private static Sprite MakeCircle()
    {
        var tex = new Texture2D(ShapeSize, ShapeSize, "Circle");
        float c = ShapeSize * 0.5f, radius = c - 1f;
        for (int y = 0; y < ShapeSize; y++)
        for (int x = 0; x < ShapeSize; x++)
        {
            float d = new Vector2(x + 0.5f - c, y + 0.5f - c).Length() - radius;
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(0.5f - d)));
        }
        tex.Apply();
        return new Sprite(tex, new Rect(0, 0, ShapeSize, ShapeSize), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero, SpriteShape.Circle);
    }

    private static Sprite MakeStar(int points, float inner)
    {
        var tex = new Texture2D(ShapeSize, ShapeSize, $"Star{points}");
        float c = ShapeSize * 0.5f, outer = c - 1f;
        Span<Vector2> poly = stackalloc Vector2[points * 2];
        for (int i = 0; i < poly.Length; i++)
        {
            // The first point looks straight up.
            float a = MathF.PI * 0.5f + i * MathF.PI / points;
            float rad = (i & 1) == 0 ? outer : outer * inner;
            poly[i] = new Vector2(c + MathF.Cos(a) * rad, c + MathF.Sin(a) * rad);
        }
        for (int y = 0; y < ShapeSize; y++)
        for (int x = 0; x < ShapeSize; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = DistanceToPolygon(poly, p);
            float signed = InsidePolygon(poly, p) ? -d : d;
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(0.5f - signed)));
        }
        tex.Apply();
        return new Sprite(tex, new Rect(0, 0, ShapeSize, ShapeSize), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero, SpriteShape.Star);
    }

    private static float DistanceToPolygon(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var ab = poly[i] - a;
            float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
            best = MathF.Min(best, (a + ab * t - p).Length());
        }
        return best;
    }

    private static bool InsidePolygon(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public override string ToString() => $"Sprite '{name}' ({shape})";
}
