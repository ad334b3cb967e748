namespace Chiselwork.Engine;

/// <summary>A UI element that shows a sprite (or a plain colour without one), whole, nine-sliced or partly filled.</summary>
public class Image : Graphic
{
    /// <summary>How the sprite fills the rectangle.</summary>
    public enum Type
    {
        /// <summary>Stretched over the rectangle.</summary>
        Simple,
        /// <summary>Nine-sliced: the sprite's border keeps its size, the middle stretches.</summary>
        Sliced,
        /// <summary>Only a part is shown, by <see cref="fillMethod"/> and <see cref="fillAmount"/>.</summary>
        Filled,
    }

    /// <summary>How a filled image grows as its fill amount rises.</summary>
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    /// <summary>Fill origins of <see cref="FillMethod.Horizontal"/>.</summary>
    public enum OriginHorizontal { Left, Right }
    /// <summary>Fill origins of <see cref="FillMethod.Vertical"/>.</summary>
    public enum OriginVertical { Bottom, Top }
    /// <summary>Fill origins of <see cref="FillMethod.Radial90"/> (the corner the sweep turns about).</summary>
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    /// <summary>Fill origins of <see cref="FillMethod.Radial180"/> (the edge the sweep turns about).</summary>
    public enum Origin180 { Bottom, Left, Top, Right }
    /// <summary>Fill origins of <see cref="FillMethod.Radial360"/> (where the sweep starts).</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    /// <summary>The picture; none draws the plain colour.</summary>
    public Sprite? sprite;
    /// <summary>How the sprite fills the rectangle.</summary>
    public Type type = Type.Simple;
    /// <summary>How a filled image grows.</summary>
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts: the value of the origin enum that matches <see cref="fillMethod"/>.</summary>
    public int fillOrigin;
    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    private float _fillAmount = 1f;

    /// <summary>How much of a filled image shows, clamped to 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            float v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (v == _fillAmount) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Sizes the rectangle to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        var rt = rectTransform;
        if (sprite is null || rt is null) return;
        float k = 100f / sprite.pixelsPerUnit;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.rect.width * k, sprite.rect.height * k);
    }

    /// <summary>Largest number of points <see cref="GetFillShape"/> writes.</summary>
    public const int MaxFillPoints = 8;

    /// <summary>
    /// The visible part of a filled image as a triangle fan in the rectangle's normalised space (0..1 on
    /// both axes, origin bottom left): point 0 is the fan's centre, the rest run along the outline.
    /// Returns the number of points written (0 when nothing shows). A non-filled image gives the whole rectangle.
    /// </summary>
    public int GetFillShape(Span<Vector2> points)
    {
        if (points.Length < MaxFillPoints) throw new ArgumentException($"GetFillShape needs room for {MaxFillPoints} points");
        if (type != Type.Filled || _fillAmount >= 1f && fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
            return WriteRect(points, 0f, 0f, 1f, 1f);
        float a = _fillAmount;
        if (a <= 0f) return 0;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                return fillOrigin == (int)OriginHorizontal.Right ? WriteRect(points, 1f - a, 0f, 1f, 1f) : WriteRect(points, 0f, 0f, a, 1f);
            case FillMethod.Vertical:
                return fillOrigin == (int)OriginVertical.Top ? WriteRect(points, 0f, 1f - a, 1f, 1f) : WriteRect(points, 0f, 0f, 1f, a);
        }
        // Radial: the angle range (counter-clockwise, degrees) the full image covers around its centre.
        Vector2 c; float low, span;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                span = 90f;
                (c, low) = (Origin90)(fillOrigin & 3) switch
                {
                    Origin90.TopLeft => (new Vector2(0f, 1f), -90f),
                    Origin90.TopRight => (new Vector2(1f, 1f), 180f),
                    Origin90.BottomRight => (new Vector2(1f, 0f), 90f),
                    _ => (new Vector2(0f, 0f), 0f),
                };
                break;
            case FillMethod.Radial180:
                span = 180f;
                (c, low) = (Origin180)(fillOrigin & 3) switch
                {
                    Origin180.Left => (new Vector2(0f, 0.5f), -90f),
                    Origin180.Top => (new Vector2(0.5f, 1f), 180f),
                    Origin180.Right => (new Vector2(1f, 0.5f), 90f),
                    _ => (new Vector2(0.5f, 0f), 0f),
                };
                break;
            default:
                span = 360f;
                c = new Vector2(0.5f, 0.5f);
                low = (Origin360)(fillOrigin & 3) switch
                {
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    Origin360.Left => 180f,
                    _ => 270f,
                };
                break;
        }
        // Clockwise sweeps start at the high end of the range and turn towards the low end.
        float sweep = span * a;
        float start = fillClockwise ? low + span : low;
        float end = fillClockwise ? start - sweep : start + sweep;
        return WriteFan(points, c, start, end);
    }

    private static int WriteRect(Span<Vector2> p, float x0, float y0, float x1, float y1)
    {
        p[0] = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        p[1] = new Vector2(x0, y0);
        p[2] = new Vector2(x1, y0);
        p[3] = new Vector2(x1, y1);
        p[4] = new Vector2(x0, y1);
        p[5] = new Vector2(x0, y0);
        return 6;
    }

    // A fan from the centre along the unit square's outline, from angle a0 to a1 (either direction).
    private static int WriteFan(Span<Vector2> p, Vector2 c, float a0, float a1)
    {
        int n = 0;
        p[n++] = c;
        p[n++] = OnSquare(c, a0);
        // The corners passed on the way, seen from the centre.
        float dir = a1 >= a0 ? 1f : -1f;
        Span<float> cornerAngles = stackalloc float[4];
        int corners = 0;
        ReadOnlySpan<Vector2> square = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        for (int i = 0; i < 4; i++)
        {
            var d = square[i] - c;
            if (d.LengthSquared() < 1e-8f) continue; // the centre itself is a corner
            float ang = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            // Bring the corner's angle into the sweep's direction from a0.
            float rel = dir > 0 ? Mathf.Repeat(ang - a0, 360f) : Mathf.Repeat(a0 - ang, 360f);
            float total = MathF.Abs(a1 - a0);
            if (rel > 1e-4f && rel < total - 1e-4f) cornerAngles[corners++] = rel;
        }
        // Corners in sweep order.
        for (int i = 1; i < corners; i++)
            for (int j = i; j > 0 && cornerAngles[j] < cornerAngles[j - 1]; j--)
                (cornerAngles[j], cornerAngles[j - 1]) = (cornerAngles[j - 1], cornerAngles[j]);
        for (int i = 0; i < corners; i++) p[n++] = OnSquare(c, a0 + dir * cornerAngles[i]);
        p[n++] = OnSquare(c, a1);
        return n;
    }

    // Where a ray from c at the given angle leaves the unit square.
    private static Vector2 OnSquare(Vector2 c, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float t = float.MaxValue;
        if (dx > 1e-6f) t = MathF.Min(t, (1f - c.X) / dx);
        else if (dx < -1e-6f) t = MathF.Min(t, -c.X / dx);
        if (dy > 1e-6f) t = MathF.Min(t, (1f - c.Y) / dy);
        else if (dy < -1e-6f) t = MathF.Min(t, -c.Y / dy);
        if (t == float.MaxValue) t = 0f;
        return new Vector2(Mathf.Clamp01(c.X + dx * t), Mathf.Clamp01(c.Y + dy * t));
    }
}
