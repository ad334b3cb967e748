namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// The quadrilateral a sprite is drawn in: a rectangle, turned to fit and inside the texture's square,
/// that holds every point where the texture's filtered samples can be other than fully transparent.
/// A sprite on its whole square blends every pixel of the square however little of it shows (the
/// sparkle's star: half of them are left as they were); drawn in this outline with the same texture
/// coordinates, every pixel that could change is still drawn, and fewer of the others. Four corners, as the square has: software OpenGL sets up every
/// triangle on the drawing thread, so an outline with more corners would cost more than it saves.
/// </summary>
public readonly struct SpriteFit
{
    /// <summary>An outline smaller than this share of the square is drawn; a larger one keeps the square.</summary>
    public const float WorthwhileShare = 0.95f;

    /// <summary>The whole texture: corners (0,0), (1,0), (1,1), (0,1).</summary>
    public static readonly SpriteFit Whole = new(new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f), 1f);

    /// <summary>The corners in texture coordinates (0..1), counter-clockwise as the whole square's are.</summary>
    public readonly Vector2 C0, C1, C2, C3;

    /// <summary>The outline's area as a share of the whole texture.</summary>
    public readonly float Share;

    private SpriteFit(Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3, float share)
    {
        C0 = c0; C1 = c1; C2 = c2; C3 = c3;
        Share = share;
    }

    /// <summary>
    /// The outline of an RGBA8 texture (<paramref name="rgba"/>, rows bottom first) sampled with
    /// bilinear (or nearest) filtering and no mipmaps. A bilinear sample mixes the texels whose
    /// centres lie within one texel of it each way, so a texel with any alpha reaches that far.
    /// <see cref="Whole"/> when the outline would save little, or when no texel has any alpha.
    /// Worked out once per texture (it allocates).
    /// </summary>
    public static SpriteFit Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return Whole;
        // The corners of each row's reach, in texels: the leftmost and rightmost texel with alpha of
        // a row give the hull all it needs from that row.
        var points = new List<Vector2>(height * 4);
        for (int y = 0; y < height; y++)
        {
            int first = -1, last = -1;
            for (int x = 0; x < width; x++)
                if (rgba[(y * width + x) * 4 + 3] != 0) { if (first < 0) first = x; last = x; }
            if (first < 0) continue;
            float y0 = MathF.Max(0f, y - 0.5f), y1 = MathF.Min(height, y + 1.5f);
            float x0 = MathF.Max(0f, first - 0.5f), x1 = MathF.Min(width, last + 1.5f);
            points.Add(new Vector2(x0, y0)); points.Add(new Vector2(x0, y1));
            points.Add(new Vector2(x1, y0)); points.Add(new Vector2(x1, y1));
        }
        if (points.Count == 0) return Whole;
        if (!SmallestOutline(ConvexHull(points), width, height, out var c, out float area)) return Whole;
        float share = area / (width * (float)height);
        if (share >= WorthwhileShare) return Whole;
        var scale = new Vector2(1f / width, 1f / height);
        return new SpriteFit(UV(c[0]), UV(c[1]), UV(c[2]), UV(c[3]), share);

        Vector2 UV(Vector2 texels) => Vector2.Clamp(texels * scale, Vector2.Zero, Vector2.One);
    }

    /// <summary>The convex hull, counter-clockwise, of the points (Andrew's monotone chain).</summary>
    internal static List<Vector2> ConvexHull(List<Vector2> points)
    {
        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>(points.Count + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int k = 0; k < points.Count; k++)
            {
                var p = points[pass == 0 ? k : points.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    /// <summary>
    /// Of the rectangles around a convex polygon with a side along one of its sides (the smallest
    /// rectangle around it is one of them, and so is the upright box), the smallest whose part inside
    /// the <paramref name="width"/> by <paramref name="height"/> square still has four corners: that
    /// part, counter-clockwise. False for a polygon of no area.
    /// </summary>
    private static bool SmallestOutline(List<Vector2> hull, int width, int height, out Vector2[] best, out float area)
    {
        best = Array.Empty<Vector2>();
        area = float.MaxValue;
        if (hull.Count < 3) return false;
        var rectangle = new List<Vector2>(4);
        for (int i = 0; i < hull.Count; i++)
        {
            var edge = hull[(i + 1) % hull.Count] - hull[i];
            float length = edge.Length();
            if (length < 1e-6f) continue;
            var u = edge / length;
            var v = new Vector2(-u.Y, u.X);
            float minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
            foreach (var p in hull)
            {
                float a = Vector2.Dot(p, u), b = Vector2.Dot(p, v);
                minU = MathF.Min(minU, a); maxU = MathF.Max(maxU, a);
                minV = MathF.Min(minV, b); maxV = MathF.Max(maxV, b);
            }
            rectangle.Clear();
            rectangle.Add(u * minU + v * minV);
            rectangle.Add(u * maxU + v * minV);
            rectangle.Add(u * maxU + v * maxV);
            rectangle.Add(u * minU + v * maxV);
            // Past the square a clamped sample repeats the edge texels, so the outline stays inside it.
            var inside = ClipToBox(rectangle, width, height);
            float candidate = Area(inside);
            if (inside.Count != 4 || candidate >= area) continue;
            area = candidate;
            best = inside.ToArray();
        }
        return best.Length == 4 && area > 0f;
    }

    /// <summary>A convex polygon cut to the box from (0, 0) to (<paramref name="width"/>, <paramref name="height"/>) (Sutherland-Hodgman).</summary>
    private static List<Vector2> ClipToBox(List<Vector2> polygon, float width, float height)
    {
        var current = new List<Vector2>(polygon);
        for (int side = 0; side < 4 && current.Count > 0; side++)
        {
            var input = current;
            current = new List<Vector2>(input.Count + 1);
            for (int i = 0; i < input.Count; i++)
            {
                var a = input[i];
                var b = input[(i + 1) % input.Count];
                float da = Inside(a, side, width, height), db = Inside(b, side, width, height);
                if (da >= 0f) current.Add(a);
                if ((da >= 0f) != (db >= 0f)) current.Add(a + (b - a) * (da / (da - db)));
            }
        }
        // Corners closer than a thousandth of a texel are one corner.
        for (int i = current.Count - 1; i >= 0 && current.Count > 1; i--)
            if (Vector2.DistanceSquared(current[i], current[(i + 1) % current.Count]) < 1e-6f) current.RemoveAt(i);
        return current;

        // How far inside the box's side a point is (negative: outside).
        static float Inside(Vector2 p, int side, float width, float height) => side switch
        {
            0 => p.X,
            1 => width - p.X,
            2 => p.Y,
            _ => height - p.Y,
        };
    }

    private static float Area(List<Vector2> polygon)
    {
        float twice = 0f;
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            twice += a.X * b.Y - a.Y * b.X;
        }
        return MathF.Abs(twice) * 0.5f;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
