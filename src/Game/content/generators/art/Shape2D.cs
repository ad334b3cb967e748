namespace Chiselwork.Game.Content;

/// <summary>2D signed distances for drawing sprites (in pixels, negative inside).</summary>
public static class Shape2D
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => (p - centre).Length() - radius;

    public static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius, float angleDegrees = 0f)
    {
        var q = Rotate(p - centre, -angleDegrees);
        var d = Vector2.Abs(q) - half + new Vector2(radius);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    }

    /// <summary>A segment from a to b with a radius that goes from ra to rb.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float ra, float rb)
    {
        var pa = p - a; var ba = b - a;
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-9f));
        return (pa - ba * h).Length() - (ra + (rb - ra) * h);
    }

    /// <summary>A star with the given number of points.</summary>
    public static float Star(Vector2 p, Vector2 centre, float outer, float inner, int points, float angleDegrees = 0f)
    {
        var q = Rotate(p - centre, -angleDegrees);
        float sector = MathF.PI * 2f / points;
        float a = MathF.Atan2(q.X, q.Y);
        a = ((a % sector) + sector) % sector - sector * 0.5f;
        var local = new Vector2(MathF.Sin(MathF.Abs(a)), MathF.Cos(a)) * q.Length();
        // Distance to the edge from the tip (0, outer) to the notch at half a sector.
        var tip = new Vector2(0f, outer);
        var notch = new Vector2(MathF.Sin(sector * 0.5f), MathF.Cos(sector * 0.5f)) * inner;
        var e = notch - tip; var w = local - tip;
        float h = Mathf.Clamp01(Vector2.Dot(w, e) / e.LengthSquared());
        float dist = (w - e * h).Length();
        float side = e.X * w.Y - e.Y * w.X;
        return side < 0f ? -dist : dist;
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
